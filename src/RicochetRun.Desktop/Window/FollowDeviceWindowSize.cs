using Raylib_cs;
using RicochetRun.Desktop.Hosting;

namespace RicochetRun.Desktop.Window;

/// <summary>Resizes the real window to the size the random device reports, so that drawing and input agree.</summary>
internal sealed class FollowDeviceWindowSize(RandomInputDevice device) : IFrameHook
{
    public void BeforeFrame(GameLoop loop)
    {
        if (Raylib.IsWindowFullscreen()) return;
        int w = (int)device.WindowWidth, h = (int)device.WindowHeight;
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
    }
}
