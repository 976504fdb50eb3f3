/*
 * Checks how the window options are read from the command line: the size parser by itself, then
 * whole calls to CommandLine.Run whose callback stands in for the game and shows whether it was
 * reached and with which options.
 */
namespace RicochetRun.Desktop.Tests;

public class CommandLineWindowOptionsTests
{
    [Theory]
    [InlineData("1080x1920", 1080, 1920)]
    [InlineData("600X800", 600, 800)]
    [InlineData("99x800", null, null)]
    [InlineData("1080", null, null)]
    [InlineData("axb", null, null)]
    public void WindowSize_IsWidthByHeight_WithinLimits(string text, int? width, int? height)
    {
        // A refused size comes back as null, which makes both comparisons below expect null. The
        // separator may be "x" or "X", and a width of 99 is already too small.
        var size = CommandLine.ParseSize(text);
        Assert.Equal(width, size?.Width);
        Assert.Equal(height, size?.Height);
    }

    [Theory]
    [InlineData("--window-size", "tiny")]
    [InlineData("--scene", "no-such-scene")]
    public void BadWindowOption_IsAUsageError_AndNothingRuns(string option, string value)
    {
        bool ran = false;
        var err = new StringWriter();

        int code = CommandLine.Run([option, value], _ => { ran = true; return 0; }, new StringWriter(), err);

        Assert.Equal(CommandLine.UsageError, code);
        Assert.False(ran);
        // The message must name the option at fault, so the user knows which one to correct.
        Assert.Contains(option, err.ToString());
    }

    [Fact]
    public void WindowOptions_ReachTheGame()
    {
        GameOptions? seen = null;

        CommandLine.Run(["--scene", "render-demo", "--window-size", "720x1280", "--screenshot", "a.png", "--at-frame", "5"], o => { seen = o; return 0; });

        Assert.Equal(("render-demo", 720, 1280, "a.png", 5), (seen!.Scene, seen.WindowWidth, seen.WindowHeight, seen.Screenshot, seen.AtFrame));
    }
}
