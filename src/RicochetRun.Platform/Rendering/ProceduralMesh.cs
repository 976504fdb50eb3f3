using System.Numerics;

namespace RicochetRun.Platform.Rendering;

/// <summary>
/// A triangle mesh built in code (the shield's arc, for one). The host uploads it again whenever
/// <see cref="Version"/> changes.
/// </summary>
public sealed class ProceduralMesh
{
    public Vector3[] Vertices { get; private set; } = [];

    public Vector3[] Normals { get; private set; } = [];

    /// <summary>Three indices per triangle, counter-clockwise seen from the front.</summary>
    public int[] Indices { get; private set; } = [];

    /// <summary>Rises at every <see cref="Set"/>.</summary>
    public int Version { get; private set; }

    public void Set(Vector3[] vertices, Vector3[] normals, int[] indices)
    {
        if (vertices.Length != normals.Length) throw new ArgumentException("Every vertex needs one normal.", nameof(normals));
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes.", nameof(indices));
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
        Version++;
    }
}
