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
    /// <summary>
    /// The pace when uncapped with vsync on: far above any display's rate, so it never holds a frame back, but it
    /// keeps a driver that ignores vsync from spinning through thousands of frames a second.
    /// </summary>
    public const int VSyncCeiling = 500;

    private bool? _vsync;
    private int? _cap;

    public void BeforeFrame(GameLoop loop)
    {
        var settings = DisplaySettings.Of(loop.Engine);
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
            Raylib.SetTargetFPS(TargetFps(vsync, cap));
            _cap = cap;
            loop.Engine.Log.Debug($"Frame pacing: vsync {(vsync ? "on" : "off")}, {(cap == 0 ? "uncapped" : $"at most {cap} frames a second")}");
        }
    }

    /// <summary>What raylib's own limiter is set to: the cap, or with no cap the vsync ceiling (0 is no limit at all).</summary>
    public static int TargetFps(bool vsync, int cap) => cap > 0 ? cap : vsync ? VSyncCeiling : 0;
}
