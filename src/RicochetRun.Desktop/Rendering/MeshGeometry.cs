using System.Numerics;
using RicochetRun.Platform.Rendering;

namespace RicochetRun.Desktop.Rendering;

/// <summary>
/// Triangles built on the CPU before upload: positions, normals and 16-bit indices. Every triangle winds
/// counter-clockwise about its outward normal (the right-hand rule), whatever order it was added in.
/// </summary>
internal sealed class MeshGeometry
{
    private readonly List<Vector3> _positions = [];
    private readonly List<Vector3> _normals = [];
    private readonly List<ushort> _indices = [];

    public IReadOnlyList<Vector3> Positions => _positions;

    public IReadOnlyList<Vector3> Normals => _normals;

    public IReadOnlyList<ushort> Indices => _indices;

    public int TriangleCount => _indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        if (_positions.Count >= ushort.MaxValue) throw new InvalidOperationException("A primitive mesh holds at most 65,535 vertices.");
        _positions.Add(position);
        _normals.Add(Vector3.Normalize(normal));
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle, flipped if needed so that its winding agrees with its vertices' normals.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var face = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
        if (face.LengthSquared() < 1e-14f) return; // degenerate (a pole of a sphere)
        var n = _normals[a] + _normals[b] + _normals[c];
        if (Vector3.Dot(face, n) < 0) (b, c) = (c, b);
        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Half the size of the box around the primitive, for shadows and culling.</summary>
    public static Vector3 HalfExtents(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cube or PrimitiveMesh.Sphere => new(0.5f),
        PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => new(0.5f, 1f, 0.5f),
        PrimitiveMesh.Plane => new(5f, 0f, 5f),
        _ => new(0.5f),
    };

    /// <summary>The engine's primitives at their standard sizes, centred on the origin.</summary>
    public static MeshGeometry For(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cube => Box(),
        // Enough facets for a smooth outline at this resolution and no more: the software renderer is vertex bound.
        PrimitiveMesh.Sphere => Capsule(0.5f, 0f, 20, 14),
        PrimitiveMesh.Capsule => Capsule(0.5f, 0.5f, 20, 14),
        PrimitiveMesh.Cylinder => Cylinder(0.5f, 1f, 20),
        PrimitiveMesh.Plane => Plane(10f),
        _ => throw new ArgumentOutOfRangeException(nameof(mesh), mesh, null),
    };

    /// <summary>A unit cube with a flat normal on each face.</summary>
    public static MeshGeometry Box()
    {
        var g = new MeshGeometry();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            var c = n * 0.5f;
            int a = g.AddVertex(c - u * 0.5f - v * 0.5f, n);
            int b = g.AddVertex(c + u * 0.5f - v * 0.5f, n);
            int d = g.AddVertex(c + u * 0.5f + v * 0.5f, n);
            int e = g.AddVertex(c - u * 0.5f + v * 0.5f, n);
            g.AddQuad(a, b, d, e);
        }
        return g;
    }

    /// <summary>
    /// Two hemispheres of <paramref name="radius"/> joined by a straight part reaching <paramref name="halfStraight"/>
    /// above and below the centre; with no straight part it is a sphere.
    /// </summary>
    public static MeshGeometry Capsule(float radius, float halfStraight, int slices, int rings)
    {
        var g = new MeshGeometry();
        int half = rings / 2;
        var rows = new List<int>();
        // Rows from the top pole to the bottom pole; the equator appears twice when the capsule has a straight part.
        for (int i = 0; i <= rings; i++)
        {
            float phi = MathF.PI * i / rings;
            float y = MathF.Cos(phi) * radius;
            float ringR = MathF.Sin(phi) * radius;
            float offset = i < half ? halfStraight : i > half ? -halfStraight : 0f;
            if (i == half && halfStraight > 0f)
            {
                AddRing(g, rows, slices, ringR, y, halfStraight, radius);
                AddRing(g, rows, slices, ringR, y, -halfStraight, radius);
            }
            else
            {
                AddRing(g, rows, slices, ringR, y, offset, radius);
            }
        }
        for (int r = 0; r + 1 < rows.Count; r++)
        {
            int top = rows[r], bottom = rows[r + 1];
            for (int s = 0; s < slices; s++) g.AddQuad(top + s, bottom + s, bottom + s + 1, top + s + 1);
        }
        return g;
    }

    private static void AddRing(MeshGeometry g, List<int> rows, int slices, float ringR, float y, float offset, float radius)
    {
        rows.Add(g.Positions.Count);
        for (int s = 0; s <= slices; s++)
        {
            float theta = 2f * MathF.PI * s / slices;
            var dir = new Vector3(MathF.Cos(theta) * ringR, y, MathF.Sin(theta) * ringR);
            var normal = dir.LengthSquared() > 1e-12f ? dir / radius : new Vector3(0, MathF.Sign(y), 0);
            g.AddVertex(dir + new Vector3(0, offset, 0), normal);
        }
    }

    /// <summary>An upright cylinder with flat caps, <paramref name="halfHeight"/> above and below the centre.</summary>
    public static MeshGeometry Cylinder(float radius, float halfHeight, int slices)
    {
        var g = new MeshGeometry();
        int side = g.Positions.Count;
        for (int s = 0; s <= slices; s++)
        {
            float theta = 2f * MathF.PI * s / slices;
            var n = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            g.AddVertex(n * radius + new Vector3(0, halfHeight, 0), n);
            g.AddVertex(n * radius - new Vector3(0, halfHeight, 0), n);
        }
        for (int s = 0; s < slices; s++)
        {
            int a = side + 2 * s;
            g.AddQuad(a, a + 1, a + 3, a + 2);
        }
        foreach (float sign in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(0, sign, 0);
            int centre = g.AddVertex(n * halfHeight, n);
            int first = g.Positions.Count;
            for (int s = 0; s <= slices; s++)
            {
                float theta = 2f * MathF.PI * s / slices;
                g.AddVertex(new Vector3(MathF.Cos(theta) * radius, sign * halfHeight, MathF.Sin(theta) * radius), n);
            }
            for (int s = 0; s < slices; s++) g.AddTriangle(centre, first + s, first + s + 1);
        }
        return g;
    }

    /// <summary>A square in the xz plane facing up.</summary>
    public static MeshGeometry Plane(float size)
    {
        var g = new MeshGeometry();
        float h = size / 2f;
        var up = Vector3.UnitY;
        g.AddQuad(g.AddVertex(new(-h, 0, -h), up), g.AddVertex(new(h, 0, -h), up), g.AddVertex(new(h, 0, h), up), g.AddVertex(new(-h, 0, h), up));
        return g;
    }
}
