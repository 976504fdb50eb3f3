using System.Numerics;
using Raylib_cs;

namespace RicochetRun.Desktop.Rendering;

/// <summary>Copies CPU triangles into raylib's memory and uploads them; raylib frees that memory on unload.</summary>
internal static unsafe class GpuMesh
{
    public static Mesh Upload(MeshGeometry g)
    {
        var pos = new Vector3[g.Positions.Count];
        var nrm = new Vector3[g.Normals.Count];
        var idx = new ushort[g.Indices.Count];
        for (int i = 0; i < pos.Length; i++) { pos[i] = g.Positions[i]; nrm[i] = g.Normals[i]; }
        for (int i = 0; i < idx.Length; i++) idx[i] = g.Indices[i];
        return Upload(pos, nrm, idx);
    }

    /// <summary>Uploads a mesh; with no indices the vertices are taken three at a time.</summary>
    public static Mesh Upload(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<ushort> indices)
    {
        int n = positions.Length;
        var mesh = new Mesh
        {
            VertexCount = n,
            TriangleCount = indices.Length > 0 ? indices.Length / 3 : n / 3,
        };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        // Zeroed texture coordinates: the shaders ignore them, but raylib uploads the attribute regardless.
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        positions.CopyTo(new Span<Vector3>(mesh.Vertices, n));
        normals.CopyTo(new Span<Vector3>(mesh.Normals, n));
        if (indices.Length > 0)
        {
            mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
            indices.CopyTo(new Span<ushort>(mesh.Indices, indices.Length));
        }
        Raylib.UploadMesh(&mesh, false);
        return mesh;
    }
}
