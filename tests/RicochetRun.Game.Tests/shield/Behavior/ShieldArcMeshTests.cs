/*
 * Checks the arc-shaped shield mesh through a renderer that rebuilds it from a blend shape weight.
 * The test sweeps the weight from 0 to 100, measures the width after each step and leaves the
 * renderer at 100. The later checks on index range, normals, winding and version therefore look at
 * the widest mesh.
 */
using RicochetRun.Tests;
using System.Numerics;

namespace RicochetRun.Game.Tests.Shield.Behavior;

public class ShieldArcMeshTests
{
    [Fact]
    public void ShieldArc_GrowsWithWeight_AndIsAWellFormedMesh()
    {
        var world = GameWorld.Of(_ => { }).Started();
        var arc = new ShieldArcMesh();
        var shield = new SceneObject("Shield").AddComponent<SkinnedMeshRenderer>();
        shield.MeshBuilder = arc.Build;
        world.Frames(1);

        var widths = new List<float>();
        foreach (float w in new[] { 0f, 25f, 50f, 75f, 100f })
        {
            shield.SetBlendShapeWeight(0, w);
            widths.Add(MeshExtent.Width(shield.SharedMesh));
        }
        for (int i = 1; i < widths.Count; i++) Assert.True(widths[i] > widths[i - 1] + 0.1f, $"width at step {i}: {string.Join(", ", widths)}");
        // The tips of the outer edge lie at the radius plus half the thickness, and a chord is
        // twice its radius times the sine of half the angle it spans.
        float expectedMax = 2f * (arc.Radius + arc.Thickness / 2f) * MathF.Sin(arc.MaxSpan / 2f * MathUtil.Deg2Rad);
        Assert.Equal(expectedMax, widths[^1], 2);

        var mesh = shield.SharedMesh;
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Vertices.Length - 1));
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        // Every triangle winds counter-clockwise about its vertices' normal.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var (a, b, c) = (mesh.Vertices[mesh.Indices[t]], mesh.Vertices[mesh.Indices[t + 1]], mesh.Vertices[mesh.Indices[t + 2]]);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), mesh.Normals[mesh.Indices[t]]) > 0f, $"triangle {t / 3} faces in");
        }

        int version = mesh.Version;
        shield.SetBlendShapeWeight(0, 250f);
        Assert.Equal(100f, shield.GetBlendShapeWeight(0));
        Assert.Equal(version, mesh.Version); // already at 100: nothing to rebuild
    }
}
