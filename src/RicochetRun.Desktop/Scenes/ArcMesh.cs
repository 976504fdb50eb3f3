/*
 * Builds a curved strip of quads on a cylinder of radius 2 around the y axis, centred on +z, and
 * hands it whole to the mesh.
 */
using System.Numerics;
using RicochetRun.Platform.Effects;

namespace RicochetRun.Desktop;

/// <summary>A curved upright band whose width follows blend-shape weight 0 (0 to 100): a procedural mesh for the fixture scene.</summary>
public static class ArcMesh
{
    public const int Segments = 24;

    public static void Build(ProceduralMesh mesh, float[] weights)
    {
        // Weight 0 gives a 30 degree arc and weight 100 gives 150; the array needs at least one
        // element.
        float spread = (30f + 1.2f * weights[0]) * MathF.PI / 180f;
        const float radius = 2f, height = 0.8f;
        var vertices = new Vector3[(Segments + 1) * 2];
        var normals = new Vector3[vertices.Length];
        var indices = new int[Segments * 6];
        for (int i = 0; i <= Segments; i++)
        {
            float a = -spread / 2f + spread * i / Segments;
            var n = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
            // Even indices form the bottom edge and odd ones the top, which the index loop relies
            // on.
            vertices[2 * i] = n * radius;
            vertices[2 * i + 1] = n * radius + new Vector3(0, height, 0);
            normals[2 * i] = normals[2 * i + 1] = n;
        }
        for (int i = 0; i < Segments; i++)
        {
            int v = 2 * i, t = 6 * i;
            indices[t] = v; indices[t + 1] = v + 2; indices[t + 2] = v + 1;
            indices[t + 3] = v + 1; indices[t + 4] = v + 2; indices[t + 5] = v + 3;
        }
        mesh.Set(vertices, normals, indices);
    }
}
