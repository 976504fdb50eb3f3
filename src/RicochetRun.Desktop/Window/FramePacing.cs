using Raylib_cs;
using RicochetRun.Desktop.Hosting;
using RicochetRun.Game.Settings;

namespace RicochetRun.Desktop.Window;

/// <summary>
/// Paces the window's frames by the player's settings: vsync on or off, and a frame-rate cap. Read before every
/// frame, so that a change in the settings panel takes effect at once. The game's motion follows the measured frame
/// time, so the pace changes how smooth the game looks, never how fast it plays.
/// </summary>
internal sealed class FramePacing : IFrameHook
{
    /// <summary>The display's rate when the window system does not say (60 Hz is the common one).</summary>
    public const int FallbackRefreshRate = 60;

    private bool? _vsync;
    private int? _cap;

    public void BeforeFrame(GameLoop loop)
    {
        var settings = GameSettings.Of(loop.Engine);
        bool vsync = settings.VSync;
        int cap = settings.FrameRateCap;
        if (vsync != _vsync)
        {
            if (vsync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = vsync;
            _cap = null;
        }
        if (cap != _cap)
        {
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            int target = TargetFps(vsync, cap, refresh);
            Raylib.SetTargetFPS(target);
            _cap = cap;
            loop.Engine.Log.Debug($"Frame pacing: vsync {(vsync ? "on" : "off")}, cap {(cap == 0 ? "none" : cap.ToString(System.Globalization.CultureInfo.InvariantCulture))}, "
                + $"display {refresh} Hz, raylib's limit {(target == 0 ? "none" : target.ToString(System.Globalization.CultureInfo.InvariantCulture))}");
        }
    }

    /// <summary>
    /// What raylib's own limiter is set to: the cap; with no cap and vsync on, the display's rate, which is the pace
    /// vsync gives anyway and keeps a display that ignores vsync (a virtual one, a driver that overrides it) from
    /// spinning through hundreds of frames a second; with neither, no limit (0).
    /// </summary>
    public static int TargetFps(bool vsync, int cap, int refreshRate) =>
        cap > 0 ? cap : vsync ? (refreshRate > 0 ? refreshRate : FallbackRefreshRate) : 0;
}
