/*
 * Checks the vertex and index data that MeshGeometry.For builds for each primitive. The closed
 * shapes share one theory, which compares their bounds with HalfExtents and tests the winding of
 * every triangle against the centre. The plane has its own test, because an open sheet has no
 * inside to face away from.
 */
using System.Numerics;
using RicochetRun.Desktop.Rendering;
using RicochetRun.Platform.Rendering;

namespace RicochetRun.Desktop.Tests.Rendering;

public class MeshGeometryTests
{
    public static TheoryData<PrimitiveMesh> Closed => new() { PrimitiveMesh.Cube, PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder };

    [Theory]
    [MemberData(nameof(Closed))]
    public void ClosedPrimitives_FaceOutward_AndFillTheirStandardBox(PrimitiveMesh mesh)
    {
        var g = MeshGeometry.For(mesh);
        var half = MeshGeometry.HalfExtents(mesh);
        Assert.True(g.TriangleCount > 10);

        // Start from the opposite extremes so that the first vertex replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in g.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Assert.True(Vector3.Distance(max, half) < 1e-3f && Vector3.Distance(min, -half) < 1e-3f, $"bounds {min}..{max}");

        // Every shape is convex about its centre: each triangle's winding normal points away from it.
        for (int t = 0; t < g.Indices.Count; t += 3)
        {
            var a = g.Positions[g.Indices[t]];
            var b = g.Positions[g.Indices[t + 1]];
            var c = g.Positions[g.Indices[t + 2]];
            // With a, b, c counter-clockwise as seen from outside, this cross product points
            // outward; swapping two indices flips its sign and fails the check below against the
            // triangle's centroid.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(Vector3.Dot(face, (a + b + c) / 3f) > 0, $"triangle {t / 3} of {mesh} faces inward");
        }
        foreach (var n in g.Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void Plane_IsTenByTen_FacingUp()
    {
        var g = MeshGeometry.For(PrimitiveMesh.Plane);

        Assert.Equal(2, g.TriangleCount);
        Assert.All(g.Normals, n => Assert.Equal(Vector3.UnitY, n));
        // A largest x of 5 is half of the ten-unit width, as the plane is centred on the origin.
        Assert.Equal(5f, g.Positions.Max(p => p.X));
        var a = g.Positions[g.Indices[0]];
        var face = Vector3.Cross(g.Positions[g.Indices[1]] - a, g.Positions[g.Indices[2]] - a);
        Assert.True(face.Y > 0);
    }
}
