/*
 * Checks that renderers do not leak changes into each other through shared resources: clones of a
 * skinned template must get separate meshes, and recolouring one renderer must leave the shared
 * material alone.
 */
using RicochetRun.Tests;
using System.Numerics;
using RicochetRun.Platform.Rendering;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Tests.Rendering.Behavior;

public class MeshTests
{
    // A triangle whose width follows the first weight: enough to tell two meshes apart.
    private static void StretchedTriangle(ProceduralMesh mesh, float[] weights)
    {
        // Weight 0 gives a width of 1 and weight 100 a width of 3, well past the margin of 1 that
        // the test asks for.
        float half = 0.5f + weights[0] / 100f;
        mesh.Set([new(-half, 0f, 0f), new(half, 0f, 0f), new(0f, 1f, 0f)], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);
    }

    [Fact]
    public void ClonedSkinnedRenderer_HasAMeshOfItsOwn()
    {
        var engine = TestEngines.Create();
        var template = SceneObject.CreateTemplate("Shield");
        var r = template.AddComponent<SkinnedMeshRenderer>();
        r.MeshBuilder = StretchedTriangle;

        var a = engine.Instantiate(template).GetComponent<SkinnedMeshRenderer>()!;
        var b = engine.Instantiate(template).GetComponent<SkinnedMeshRenderer>()!;
        a.SetBlendShapeWeight(0, 100f);

        Assert.NotSame(a.SharedMesh, b.SharedMesh);
        Assert.True(MeshExtent.Width(a.SharedMesh) > MeshExtent.Width(b.SharedMesh) + 1f);
    }

    [Fact]
    public void Material_SwapAndOwnColour_AreSeparateOperations()
    {
        var engine = TestEngines.Create();
        var shared = new Material(Rgba.White);
        var r1 = new SceneObject("A").AddComponent<MeshRenderer>();
        var r2 = new SceneObject("B").AddComponent<MeshRenderer>();
        r1.SharedMaterial = shared;
        r2.SharedMaterial = shared;

        // Writing through Material must give r1 a colour of its own; the shared material and r2
        // stay white.
        r1.Material.Color = Rgba.Red;
        Assert.Equal(Rgba.White, shared.Color);
        Assert.Equal(Rgba.White, r2.SharedMaterial.Color);

        var dead = new Material(Rgba.Black);
        // Assigning SharedMaterial must also replace the material r1 got from its own recolouring.
        r1.SharedMaterial = dead;
        Assert.Same(dead, r1.SharedMaterial);
        engine.Steps(1);
    }
}
