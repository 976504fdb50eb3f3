using RicochetRun.Desktop.Hosting;
using RicochetRun.Desktop.Rendering;
using RicochetRun.Platform.Input;

namespace RicochetRun.Desktop.Window;

/// <summary>
/// The fonts the first frame will ask for, guessed before the window is open: the logo's text in a window of the
/// size asked for, at one physical pixel per window pixel (a high-DPI display is only known once the window is
/// open) and at the full scale of its card. A wrong guess costs the prefetch's time, never a wrong picture.
/// </summary>
internal static class FirstFrameFonts
{
    /// <summary>The fonts to rasterise ahead, or none when the run does not start on the logo or its window size is not known yet.</summary>
    public static IReadOnlyList<(bool Bold, int Size)> Guess(GameOptions options, int windowWidth, int windowHeight)
    {
        bool logoFirst = options.Scene is null && LevelFilePlay.StartScene(options) is null;
        if (!logoFirst || options.Fullscreen) return [];
        float scale = new Letterbox(windowWidth, windowHeight).Scale;
        var fonts = new List<(bool Bold, int Size)>();
        foreach (var (size, bold) in GameUi.LogoText)
        {
            foreach (var font in UiRenderer.FontsFor(size, scale, bold))
            {
                if (!fonts.Contains(font)) fonts.Add(font);
            }
        }
        return fonts;
    }
}
