namespace RicochetRun.Tests;

/// <summary>How wide a procedural mesh is across x: what a blend shape that widens a mesh is seen to change.</summary>
public static class MeshExtent
{
    public static float Width(RicochetRun.Platform.Rendering.ProceduralMesh mesh)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var v in mesh.Vertices)
        {
            min = MathF.Min(min, v.X);
            max = MathF.Max(max, v.X);
        }
        return max - min;
    }
}
