/*
 * Checks where BlobShadows puts its blobs, how strongly they show and how limbs share one. Blobs()
 * takes a scene through the steps in their required order, Add for each renderer, then Build, then
 * reading Blobs, and unpacks the results into matrices and colours. The tests index blobs in the
 * order their casters were added, so reordering a scene changes which blob an index means.
 */
using System.Numerics;
using RicochetRun.Desktop.Rendering;
using RicochetRun.Platform.Rendering;

namespace RicochetRun.Desktop.Tests.Rendering;

public class BlobShadowsTests
{
    /// <summary>
    /// A unit cube scaled to 0.2 high and centred at y = -0.1, so its top lies at y = 0.
    /// </summary>
    private static readonly Matrix4x4 Floor = Matrix4x4.CreateScale(10, 0.2f, 40) * Matrix4x4.CreateTranslation(0, -0.1f, 0);
    /// <summary>
    /// The top is at 0.9 + 0.1 = 1, over x 1 to 5 and z -2 to 2: a caster at x = 3 is above the
    /// step, one at x = -2 above the floor alone.
    /// </summary>
    private static readonly Matrix4x4 Step = Matrix4x4.CreateScale(4, 0.2f, 4) * Matrix4x4.CreateTranslation(3, 0.9f, 0);

    private static List<(Matrix4x4 World, RicochetRun.Platform.Rgba Color)> Blobs(params (PrimitiveMesh Mesh, Matrix4x4 World, bool Casts)[] renderers)
    {
        var s = new BlobShadows();
        foreach (var (mesh, world, casts) in renderers) s.Add(mesh, world, casts);
        s.Build();
        var list = new List<(Matrix4x4, RicochetRun.Platform.Rgba)>();
        foreach (var b in s.Blobs) list.Add(RenderBatches.Unpack(b));
        return list;
    }

    [Fact]
    public void Caster_GetsABlobOnTheHighestSurfaceBeneathIt_AndTheFloorCastsNone()
    {
        var onFloor = Matrix4x4.CreateTranslation(-2, 0.5f, 0);
        var onStep = Matrix4x4.CreateTranslation(3, 1.5f, 0);

        var blobs = Blobs((PrimitiveMesh.Cube, Floor, true), (PrimitiveMesh.Cube, Step, true),
            (PrimitiveMesh.Sphere, onFloor, true), (PrimitiveMesh.Sphere, onStep, true));

        // Four renderers may cast, yet two blobs come out: the step gets none either, though it
        // has floor beneath it.
        Assert.Equal(2, blobs.Count);
        Assert.Equal(0f + BlobShadows.Lift, blobs[0].World.M42, 4);
        Assert.Equal(-2f, blobs[0].World.M41, 4);
        Assert.Equal(1f + BlobShadows.Lift, blobs[1].World.M42, 4);
        Assert.Equal(3f, blobs[1].World.M41, 4);
    }

    [Fact]
    public void Blob_FadesWithHeight_AndVanishesOffTheFloorOrWhenShadowsAreOff()
    {
        var low = Matrix4x4.CreateTranslation(0, 0.5f, 0);
        var high = Matrix4x4.CreateTranslation(0, 2.5f, 2);
        var beyond = Matrix4x4.CreateTranslation(20, 0.5f, 0);
        var noShadow = Matrix4x4.CreateTranslation(0, 0.5f, -3);

        // The plane is 10 units wide before scaling, so it reaches x = ±10 here and the sphere at
        // x = 20 has nothing beneath it.
        var blobs = Blobs((PrimitiveMesh.Plane, Matrix4x4.CreateScale(2, 1, 4), true),
            (PrimitiveMesh.Sphere, low, true), (PrimitiveMesh.Sphere, high, true),
            (PrimitiveMesh.Sphere, beyond, true), (PrimitiveMesh.Sphere, noShadow, false));

        Assert.Equal(2, blobs.Count);
        // The low sphere touches the floor, hence full alpha; the bottom of the high one is 2
        // units up.
        Assert.Equal(BlobShadows.MaxAlpha, blobs[0].Color.A, 4);
        Assert.True(blobs[1].Color.A < blobs[0].Color.A * 0.6f);
    }

    [Fact]
    public void LimbsOfOneGroup_CastOneBlobUnderTheirJointBox()
    {
        // Passing the same object as the group is what joins the limbs.
        var character = new object();
        var s = new BlobShadows();
        s.Add(PrimitiveMesh.Cube, Floor, true);
        s.Add(PrimitiveMesh.Capsule, Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(-0.4f, 0.3f, 0), true, character);
        s.Add(PrimitiveMesh.Capsule, Matrix4x4.CreateScale(0.3f) * Matrix4x4.CreateTranslation(0.4f, 0.3f, 0), true, character);
        s.Add(PrimitiveMesh.Sphere, Matrix4x4.CreateTranslation(3, 0.5f, 0), true, null);
        s.Build();

        Assert.Equal(2, s.Blobs.Length);
        var (joint, _) = RenderBatches.Unpack(s.Blobs[0]);
        Assert.Equal(0f, joint.M41, 4); // centred between the two limbs
        Assert.Equal((0.8f + 0.3f) * BlobShadows.BlobScale, joint.M11, 3); // as wide as both limbs together
    }
}
