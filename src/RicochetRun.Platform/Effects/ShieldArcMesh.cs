using System.Numerics;

namespace RicochetRun.Platform.Effects;

/// <summary>
/// Builds the shield: a curved band in front of its object (around +z), whose arc widens from
/// <see cref="MinSpan"/> at weight 0 to <see cref="MaxSpan"/> at weight 100 of blend shape 0.
/// Use <see cref="Build"/> as a <see cref="SkinnedMeshRenderer.MeshBuilder"/>.
/// </summary>
public sealed class ShieldArcMesh
{
    /// <summary>Distance from the object's origin to the middle of the band.</summary>
    public float Radius { get; init; } = 1.6f;

    public float Height { get; init; } = 1.3f;

    public float Thickness { get; init; } = 0.12f;

    /// <summary>Arc in degrees at weight 0.</summary>
    public float MinSpan { get; init; } = 20f;

    /// <summary>Arc in degrees at weight 100.</summary>
    public float MaxSpan { get; init; } = 150f;

    /// <summary>Pieces of the arc; the same at every weight, so only positions change.</summary>
    public int Segments { get; init; } = 24;

    public float SpanFor(float weight) => MinSpan + (MaxSpan - MinSpan) * Math.Clamp(weight, 0f, 100f) / 100f;

    public void Build(ProceduralMesh mesh, float[] weights)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        float span = SpanFor(weights.Length > 0 ? weights[0] : 0f) * MathUtil.Deg2Rad;
        int n = Math.Max(1, Segments);
        float inner = Radius - Thickness * 0.5f, outer = Radius + Thickness * 0.5f;
        var verts = new List<Vector3>((n + 1) * 8 + 8);
        var norms = new List<Vector3>(verts.Capacity);
        var idx = new List<int>(n * 24 + 12);

        // Outer, inner, top and bottom faces: a strip of quads along the arc for each.
        for (int face = 0; face < 4; face++)
        {
            int start = verts.Count;
            for (int i = 0; i <= n; i++)
            {
                float a = -span / 2f + span * i / n;
                var radial = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                switch (face)
                {
                    case 0:
                        Add(verts, norms, radial * outer, radial);
                        Add(verts, norms, radial * outer + Vector3.UnitY * Height, radial);
                        break;
                    case 1:
                        Add(verts, norms, radial * inner + Vector3.UnitY * Height, -radial);
                        Add(verts, norms, radial * inner, -radial);
                        break;
                    case 2:
                        Add(verts, norms, radial * outer + Vector3.UnitY * Height, Vector3.UnitY);
                        Add(verts, norms, radial * inner + Vector3.UnitY * Height, Vector3.UnitY);
                        break;
                    default:
                        Add(verts, norms, radial * inner, -Vector3.UnitY);
                        Add(verts, norms, radial * outer, -Vector3.UnitY);
                        break;
                }
            }
            for (int i = 0; i < n; i++)
            {
                int a0 = start + i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
                Quad(idx, verts, norms, a0, a1, b1, b0);
            }
        }
        // The two ends.
        foreach (float a in new[] { -span / 2f, span / 2f })
        {
            var radial = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var tangent = Vector3.Normalize(new Vector3(MathF.Cos(a), 0, -MathF.Sin(a))) * MathF.Sign(a);
            int s = verts.Count;
            Add(verts, norms, radial * inner, tangent);
            Add(verts, norms, radial * outer, tangent);
            Add(verts, norms, radial * outer + Vector3.UnitY * Height, tangent);
            Add(verts, norms, radial * inner + Vector3.UnitY * Height, tangent);
            Quad(idx, verts, norms, s, s + 1, s + 2, s + 3);
        }
        mesh.Set([.. verts], [.. norms], [.. idx]);
    }

    private static void Add(List<Vector3> verts, List<Vector3> norms, Vector3 p, Vector3 n)
    {
        verts.Add(p);
        norms.Add(n);
    }

    /// <summary>Two triangles, wound counter-clockwise as seen from the side their normal points to.</summary>
    private static void Quad(List<int> idx, List<Vector3> verts, List<Vector3> norms, int a, int b, int c, int d)
    {
        var normal = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        if (Vector3.Dot(normal, norms[a]) < 0f) (b, d) = (d, b);
        idx.Add(a); idx.Add(b); idx.Add(c);
        idx.Add(a); idx.Add(c); idx.Add(d);
    }
}
