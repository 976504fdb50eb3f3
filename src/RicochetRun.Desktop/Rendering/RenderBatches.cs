using System.Numerics;
using RicochetRun.Platform;
using RicochetRun.Platform.Rendering;

namespace RicochetRun.Desktop.Rendering;

/// <summary>How a batch is shaded and blended.</summary>
internal enum BatchKind
{
    Lit,
    Unlit,
    Translucent,
}

/// <summary>
/// One frame's instances grouped by mesh and kind, so that each group is one instanced draw. An instance is
/// its world matrix, transposed as raylib takes it, with the colour packed into the last row
/// (M41..M44), which an affine transform leaves at (0, 0, 0, 1); the shader reads the colour back and
/// restores the row.
/// </summary>
internal sealed class RenderBatches
{
    private static readonly int MeshCount = Enum.GetValues<PrimitiveMesh>().Length;
    private static readonly int KindCount = Enum.GetValues<BatchKind>().Length;

    private readonly Matrix4x4[][] _instances;
    private readonly int[] _counts;

    public RenderBatches()
    {
        _instances = new Matrix4x4[MeshCount * KindCount][];
        _counts = new int[MeshCount * KindCount];
        for (int i = 0; i < _instances.Length; i++) _instances[i] = new Matrix4x4[16];
    }

    public void Clear() => Array.Clear(_counts);

    public int Count(PrimitiveMesh mesh, BatchKind kind) => _counts[Slot(mesh, kind)];

    public ReadOnlySpan<Matrix4x4> Instances(PrimitiveMesh mesh, BatchKind kind)
    {
        int s = Slot(mesh, kind);
        return _instances[s].AsSpan(0, _counts[s]);
    }

    /// <summary>The instances as a span that the draw call may read directly.</summary>
    public Span<Matrix4x4> MutableInstances(PrimitiveMesh mesh, BatchKind kind)
    {
        int s = Slot(mesh, kind);
        return _instances[s].AsSpan(0, _counts[s]);
    }

    public int TotalInstances
    {
        get
        {
            int n = 0;
            foreach (var c in _counts) n += c;
            return n;
        }
    }

    public void Add(PrimitiveMesh mesh, BatchKind kind, in Matrix4x4 world, Rgba color)
    {
        int s = Slot(mesh, kind);
        ref var buffer = ref _instances[s];
        if (_counts[s] == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[_counts[s]++] = Pack(world, color);
    }

    public static Matrix4x4 Pack(in Matrix4x4 world, Rgba color)
    {
        var t = Matrix4x4.Transpose(world);
        t.M41 = color.R;
        t.M42 = color.G;
        t.M43 = color.B;
        t.M44 = color.A;
        return t;
    }

    /// <summary>The world matrix and colour of a packed instance.</summary>
    public static (Matrix4x4 World, Rgba Color) Unpack(in Matrix4x4 packed)
    {
        var color = new Rgba(packed.M41, packed.M42, packed.M43, packed.M44);
        var t = packed;
        t.M41 = t.M42 = t.M43 = 0f;
        t.M44 = 1f;
        return (Matrix4x4.Transpose(t), color);
    }

    /// <summary>The kind a material is drawn as: see-through colours blend; unlit and glowing looks skip the light.</summary>
    public static BatchKind KindOf(Material material)
    {
        if (material.Color.A < 0.999f) return BatchKind.Translucent;
        return material.Look is Material.UnlitLook or Material.GlowLook ? BatchKind.Unlit : BatchKind.Lit;
    }

    private static int Slot(PrimitiveMesh mesh, BatchKind kind) => (int)mesh * KindCount + (int)kind;
}
