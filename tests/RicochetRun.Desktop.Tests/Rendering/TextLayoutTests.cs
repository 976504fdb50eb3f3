/*
 * Tests line breaking and line placement in TextLayout with plain numbers. Wrap gets its widths
 * from the Measure delegate, so no font has to be loaded.
 */
using System.Numerics;
using RicochetRun.Desktop.Rendering;
using RicochetRun.Platform.UI;

namespace RicochetRun.Desktop.Tests.Rendering;

public class TextLayoutTests
{
    // Every character 10 px wide.
    private static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// The limit is inclusive: "a lit cube" is 10 characters, exactly 100 px, and stays on one
    /// line. A word wider than the limit is kept whole.
    /// </summary>
    [Theory]
    [InlineData("a lit cube and a sphere", 100f, new[] { "a lit cube", "and a", "sphere" })]
    [InlineData("short", 100f, new[] { "short" })]
    [InlineData("unbreakableword here", 50f, new[] { "unbreakableword", "here" })]
    [InlineData("two\nlines", 1000f, new[] { "two", "lines" })]
    public void Wrap_BreaksAtSpacesToFitTheWidth(string text, float width, string[] expected)
    {
        var lines = new List<string>();
        TextLayout.Wrap(text, width, Measure, lines);
        Assert.Equal(expected, lines);
    }

    [Theory]
    [InlineData(TextAlignment.UpperLeft, 0, 0, 0)]
    [InlineData(TextAlignment.MiddleCenter, 0, 75, 30)]
    [InlineData(TextAlignment.MiddleCenter, 1, 75, 50)]
    [InlineData(TextAlignment.LowerRight, 1, 150, 80)]
    public void LineOrigin_PlacesTheBlockByItsAlignment(TextAlignment alignment, int line, float x, float y)
    {
        // A 200×100 box at (0, 0), y down; two lines of 20 px, each 50 px wide.
        var at = TextLayout.LineOrigin(alignment, 0, 0, 200, 100, 50, 20, line, 2);
        Assert.Equal(new Vector2(x, y), at);
    }
}
