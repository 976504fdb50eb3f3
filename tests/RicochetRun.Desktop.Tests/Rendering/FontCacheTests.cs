/*
 * Pins down how FontCache.SizeFor maps a text size in pixels to the size its glyphs are rasterised
 * at: fixed examples first, then a sweep over the whole range for the limits on scaling and on the
 * number of sizes.
 */
using RicochetRun.Desktop.Rendering;

namespace RicochetRun.Desktop.Tests.Rendering;

public class FontCacheTests
{
    [Theory]
    [InlineData(3f, 6)]
    [InlineData(6f, 6)]
    [InlineData(16f, 16)]
    [InlineData(16.5f, 18)]
    [InlineData(24f, 24)]
    [InlineData(24.3f, 27)]
    [InlineData(27f, 27)]
    [InlineData(44f, 46)]
    [InlineData(250f, 256)]
    [InlineData(900f, 256)]
    public void SizeFor_PicksTheLadderSizeAtOrAboveTheText(float pixelSize, int expected) =>
        Assert.Equal(expected, FontCache.SizeFor(pixelSize));

    [Fact]
    public void SizeFor_NeverScalesGlyphsUpNorDownByMoreThanAnEighth_AndKeepsFewSizes()
    {
        var used = new HashSet<int>();
        // Steps of 0.125 are exact in binary, so the sweep gathers no rounding error.
        for (float size = 6f; size <= FontCache.MaxSize; size += 0.125f)
        {
            int chosen = FontCache.SizeFor(size);
            used.Add(chosen);
            Assert.True(chosen >= size - 0.01f, $"{size} px would be drawn from glyphs rasterised at {chosen} px, scaled up");
            // The ceiling matters for small text, where an eighth is less than a pixel: 6.125 px
            // may use 7 px glyphs, although 6.125 × 9/8 is only about 6.89.
            Assert.True(chosen <= Math.Max(MathF.Ceiling(size), size * 9f / 8f), $"{size} px would be drawn from {chosen} px glyphs, scaled down too far");
        }
        // A label that grows through every size from 6 to 256 px rasterises the font this many times at most.
        Assert.True(used.Count <= 45, $"{used.Count} sizes");
    }
}
