using System.Diagnostics;
using System.Numerics;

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
        // Four strips of (n + 1) vertex pairs and n quads, and two end quads.
        int vertexCount = 4 * (n + 1) * 2 + 8, indexCount = 4 * n * 6 + 12;
        // The counts depend on the segments alone, so the shield, rebuilt at every hit and pickup, writes over
        // the arrays of its last build instead of making new ones; the host re-uploads on the version change.
        var verts = mesh.Vertices.Length == vertexCount ? mesh.Vertices : new Vector3[vertexCount];
        var norms = mesh.Normals.Length == vertexCount ? mesh.Normals : new Vector3[vertexCount];
        var idx = mesh.Indices.Length == indexCount ? mesh.Indices : new int[indexCount];
        int v = 0, k = 0;

        // Outer, inner, top and bottom faces: a strip of quads along the arc for each.
        for (int face = 0; face < 4; face++)
        {
            int start = v;
            for (int i = 0; i <= n; i++)
            {
                float a = -span / 2f + span * i / n;
                var radial = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                switch (face)
                {
                    case 0:
                        Add(verts, norms, ref v, radial * outer, radial);
                        Add(verts, norms, ref v, radial * outer + Vector3.UnitY * Height, radial);
                        break;
                    case 1:
                        Add(verts, norms, ref v, radial * inner + Vector3.UnitY * Height, -radial);
                        Add(verts, norms, ref v, radial * inner, -radial);
                        break;
                    case 2:
                        Add(verts, norms, ref v, radial * outer + Vector3.UnitY * Height, Vector3.UnitY);
                        Add(verts, norms, ref v, radial * inner + Vector3.UnitY * Height, Vector3.UnitY);
                        break;
                    default:
                        Add(verts, norms, ref v, radial * inner, -Vector3.UnitY);
                        Add(verts, norms, ref v, radial * outer, -Vector3.UnitY);
                        break;
                }
            }
            for (int i = 0; i < n; i++)
            {
                int a0 = start + i * 2, a1 = a0 + 1, b0 = a0 + 2, b1 = a0 + 3;
                Quad(idx, ref k, verts, norms, a0, a1, b1, b0);
            }
        }
        // The two ends.
        for (int end = 0; end < 2; end++)
        {
            float a = end == 0 ? -span / 2f : span / 2f;
            var radial = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            var tangent = Vector3.Normalize(new Vector3(MathF.Cos(a), 0, -MathF.Sin(a))) * MathF.Sign(a);
            int s = v;
            Add(verts, norms, ref v, radial * inner, tangent);
            Add(verts, norms, ref v, radial * outer, tangent);
            Add(verts, norms, ref v, radial * outer + Vector3.UnitY * Height, tangent);
            Add(verts, norms, ref v, radial * inner + Vector3.UnitY * Height, tangent);
            Quad(idx, ref k, verts, norms, s, s + 1, s + 2, s + 3);
        }
        Debug.Assert(v == vertexCount && k == indexCount, "the counts above match the strips and ends built");
        mesh.Set(verts, norms, idx);
    }

    private static void Add(Vector3[] verts, Vector3[] norms, ref int at, Vector3 p, Vector3 n)
    {
        verts[at] = p;
        norms[at] = n;
        at++;
    }

    /// <summary>Two triangles, wound counter-clockwise as seen from the side their normal points to.</summary>
    private static void Quad(int[] idx, ref int at, Vector3[] verts, Vector3[] norms, int a, int b, int c, int d)
    {
        var normal = Vector3.Cross(verts[b] - verts[a], verts[c] - verts[a]);
        if (Vector3.Dot(normal, norms[a]) < 0f) (b, d) = (d, b);
        idx[at++] = a; idx[at++] = b; idx[at++] = c;
        idx[at++] = a; idx[at++] = c; idx[at++] = d;
    }
}
