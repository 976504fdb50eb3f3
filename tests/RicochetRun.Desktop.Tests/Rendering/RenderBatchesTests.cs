/*
 * Tests how RenderBatches packs instances, groups them by mesh and kind, and picks a kind for a
 * material. Pack and Unpack are checked as a pair and then against the layout raylib expects,
 * since a round trip alone would also pass if both used the wrong layout.
 */
using System.Numerics;
using RicochetRun.Desktop.Rendering;
using RicochetRun.Platform;
using RicochetRun.Platform.Rendering;

namespace RicochetRun.Desktop.Tests.Rendering;

public class RenderBatchesTests
{
    [Fact]
    public void PackedInstance_GivesBackItsMatrixAndColour()
    {
        // Unequal scales, three different angles and distinct offsets leave no symmetry that could
        // hide a swapped or transposed element.
        var world = Matrix4x4.CreateScale(1, 2, 3) * Matrix4x4.CreateFromYawPitchRoll(0.3f, -0.2f, 0.1f) * Matrix4x4.CreateTranslation(4, 5, 6);
        var color = new Rgba(0.1f, 0.2f, 0.3f, 0.4f);

        var (back, backColor) = RenderBatches.Unpack(RenderBatches.Pack(world, color));

        Assert.Equal(color, backColor);
        Assert.True(Matrix4x4Equal(world, back));
        // Packed as raylib takes it: the translation lands in the last column.
        var packed = RenderBatches.Pack(world, color);
        // System.Numerics keeps the translation in M41, M42 and M43, so this shows that packing
        // transposes the matrix.
        Assert.Equal((4f, 5f, 6f), (packed.M14, packed.M24, packed.M34));
    }

    [Fact]
    public void ManyRenderers_OfOneMeshAndKind_MakeOneBatch_GrowingPastItsFirstSize()
    {
        var batches = new RenderBatches();
        for (int i = 0; i < 2000; i++) batches.Add(PrimitiveMesh.Cube, BatchKind.Lit, Matrix4x4.CreateTranslation(i, 0, 0), Rgba.Red);
        batches.Add(PrimitiveMesh.Sphere, BatchKind.Unlit, Matrix4x4.Identity, Rgba.Blue);

        Assert.Equal(2000, batches.Count(PrimitiveMesh.Cube, BatchKind.Lit));
        Assert.Equal(1, batches.Count(PrimitiveMesh.Sphere, BatchKind.Unlit));
        Assert.Equal(2001, batches.TotalInstances);
        // The last instance still holds its own x of 1999, so growing the storage kept both
        // contents and order.
        Assert.Equal(1999f, RenderBatches.Unpack(batches.Instances(PrimitiveMesh.Cube, BatchKind.Lit)[1999]).World.M41);

        batches.Clear();
        Assert.Equal(0, batches.TotalInstances);
    }

    /// <summary>
    /// Alpha is decided first: at 0.5 the look no longer matters. An opaque material with a look
    /// other than Lit, such as Glow, falls back to Unlit.
    /// </summary>
    [Theory]
    [InlineData(1f, "Lit", "Lit")]
    [InlineData(1f, "Unlit", "Unlit")]
    [InlineData(1f, "Glow", "Unlit")]
    [InlineData(0.5f, "Lit", "Translucent")]
    [InlineData(0.5f, "Unlit", "Translucent")]
    public void Material_ChoosesItsBatchKind(float alpha, string look, string expected) =>
        Assert.Equal(expected, RenderBatches.KindOf(new Material(new Rgba(1, 1, 1, alpha), look)).ToString());

    private static bool Matrix4x4Equal(Matrix4x4 a, Matrix4x4 b)
    {
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                if (MathF.Abs(a[r, c] - b[r, c]) > 1e-5f) return false;
        return true;
    }
}
