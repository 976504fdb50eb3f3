using Raylib_cs;
using RicochetRun.Desktop.Hosting;
using RicochetRun.Platform.Input;

namespace RicochetRun.Desktop.Window;

/// <summary>
/// The window's own keys, read from the player's device (never from a replay or the bot): F11 toggles full screen,
/// F12 writes a screenshot into <c>screenshots/</c> of the data directory.
/// </summary>
internal sealed class WindowKeys : IFrameHook
{
    public void BeforeFrame(GameLoop loop)
    {
        if (loop.DeviceInput?.KeysPressed.Contains(Key.F11) == true) ToggleFullscreen();
    }

    public void AfterDraw(GameLoop loop)
    {
        if (loop.DeviceInput?.KeysPressed.Contains(Key.F12) == true) SaveUserScreenshot(loop);
    }

    public static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    private static void SaveUserScreenshot(GameLoop loop)
    {
        var engine = loop.Engine;
        var dir = engine.DataDirectory?.Path ?? Environment.CurrentDirectory;
        var path = Path.Combine(dir, "screenshots", $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        if (Screenshot.Capture(path, loop.Letterbox)) engine.Log.Info($"Screenshot written to {path}");
        else engine.Log.Warning($"The screenshot could not be written to {path}");
    }
}
