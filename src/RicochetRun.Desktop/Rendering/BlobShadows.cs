using System.Numerics;
using RicochetRun.Platform.Rendering;

namespace RicochetRun.Desktop.Rendering;

/// <summary>
/// Soft round shadows under objects: each shadow caster gets a dark blob on the highest flat surface
/// beneath its centre, fading as the caster rises. Flat, wide objects (the track, the floor) are the
/// receivers and cast none themselves. Renderers given the same group (the limbs of one character) cast
/// one blob under their joint box, so that overlapping blobs do not stack into a dark patch.
/// </summary>
internal sealed class BlobShadows
{
    /// <summary>A box is flat enough to receive shadows when its height is at most this share of its narrower side.</summary>
    public const float FlatRatio = 0.25f;

    /// <summary>Height above the receiver at which a blob has faded out.</summary>
    public const float FadeHeight = 4f;

    public const float MaxAlpha = 0.45f;

    /// <summary>A blob's diameter against the caster's wider side: a little larger, so the soft rim shows around it.</summary>
    public const float BlobScale = 1.1f;

    /// <summary>Lifts the blob off its surface so that depth testing never hides it.</summary>
    public const float Lift = 0.015f;

    private readonly List<(Vector3 Min, Vector3 Max)> _receivers = [];
    private readonly List<(Vector3 Min, Vector3 Max)> _casters = [];
    private readonly Dictionary<object, int> _groups = new(ReferenceEqualityComparer.Instance);
    private Matrix4x4[] _blobs = new Matrix4x4[64];
    private int _blobCount;

    public void Clear()
    {
        _receivers.Clear();
        _casters.Clear();
        _groups.Clear();
        _blobCount = 0;
    }

    /// <summary>The blobs made by <see cref="Build"/>: unit quads (in xz) packed with their colour.</summary>
    public Span<Matrix4x4> Blobs => _blobs.AsSpan(0, _blobCount);

    public int CasterCount => _casters.Count;

    /// <summary>The world box around a primitive drawn with <paramref name="world"/>.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(PrimitiveMesh mesh, in Matrix4x4 world)
    {
        var h = MeshGeometry.HalfExtents(mesh);
        var e = new Vector3(
            MathF.Abs(world.M11) * h.X + MathF.Abs(world.M21) * h.Y + MathF.Abs(world.M31) * h.Z,
            MathF.Abs(world.M12) * h.X + MathF.Abs(world.M22) * h.Y + MathF.Abs(world.M32) * h.Z,
            MathF.Abs(world.M13) * h.X + MathF.Abs(world.M23) * h.Y + MathF.Abs(world.M33) * h.Z);
        var c = world.Translation;
        return (c - e, c + e);
    }

    public void Add(PrimitiveMesh mesh, in Matrix4x4 world, bool castShadows, object? group = null)
    {
        var box = Bounds(mesh, world);
        var size = box.Max - box.Min;
        if (size.Y <= FlatRatio * MathF.Min(size.X, size.Z))
        {
            _receivers.Add(box);
        }
        else if (castShadows)
        {
            if (group is null)
            {
                _casters.Add(box);
            }
            else if (_groups.TryGetValue(group, out int i))
            {
                var (min, max) = _casters[i];
                _casters[i] = (Vector3.Min(min, box.Min), Vector3.Max(max, box.Max));
            }
            else
            {
                _groups[group] = _casters.Count;
                _casters.Add(box);
            }
        }
    }

    /// <summary>Makes one blob per caster that has a receiver under it.</summary>
    public void Build()
    {
        _blobCount = 0;
        foreach (var (min, max) in _casters)
        {
            var centre = (min + max) / 2f;
            float bottom = min.Y;
            // A surface counts as beneath the caster up to its lower quarter: feet sink a little into the track.
            float reach = bottom + 0.05f + 0.25f * (max.Y - min.Y);
            float best = float.NegativeInfinity;
            Vector3 surfaceMin = default, surfaceMax = default;
            foreach (var (rmin, rmax) in _receivers)
            {
                if (centre.X < rmin.X || centre.X > rmax.X || centre.Z < rmin.Z || centre.Z > rmax.Z) continue;
                if (rmax.Y > reach || rmax.Y <= best) continue;
                best = rmax.Y;
                (surfaceMin, surfaceMax) = (rmin, rmax);
            }
            if (float.IsNegativeInfinity(best)) continue;
            float fade = 1f - Math.Clamp(MathF.Max(0f, bottom - best) / FadeHeight, 0f, 1f);
            float alpha = MaxAlpha * fade;
            if (alpha < 0.02f) continue;
            // An ellipse over the caster's own footprint, kept on its surface: a long wall must not
            // throw a round blob wider than the track out over the sky.
            float halfX = (max.X - min.X) * BlobScale / 2f, halfZ = (max.Z - min.Z) * BlobScale / 2f;
            float x0 = MathF.Max(centre.X - halfX, surfaceMin.X), x1 = MathF.Min(centre.X + halfX, surfaceMax.X);
            float z0 = MathF.Max(centre.Z - halfZ, surfaceMin.Z), z1 = MathF.Min(centre.Z + halfZ, surfaceMax.Z);
            if (x1 <= x0 || z1 <= z0) continue;
            var world = Matrix4x4.CreateScale(x1 - x0, 1f, z1 - z0) * Matrix4x4.CreateTranslation((x0 + x1) / 2f, best + Lift, (z0 + z1) / 2f);
            if (_blobCount == _blobs.Length) Array.Resize(ref _blobs, _blobs.Length * 2);
            _blobs[_blobCount++] = RenderBatches.Pack(world, new RicochetRun.Platform.Rgba(0f, 0f, 0.05f, alpha));
        }
    }
}
