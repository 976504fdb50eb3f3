using Raylib_cs;

namespace RicochetRun.Desktop.Window;

/// <summary>
/// Physical pixels per unit of raylib's window size (<see cref="Raylib.GetScreenWidth"/>, the mouse): 1 on an
/// ordinary display, 2 on a high-DPI one. The game draws in physical pixels and reads the mouse in window units.
/// </summary>
/// <remarks>
/// raylib's high-DPI flag behaves differently by system. On macOS the window size is in points and the framebuffer
/// in pixels, and the ratio is the window's content scale. On Windows and X11 window units are pixels: raylib
/// scales a high-DPI window up when it opens and then reports the framebuffer as its render size and the requested
/// size as its screen size, but after a resize it reports the new pixel size as both, while its mouse scale stays
/// as it was at the start. <see cref="FollowMouse"/> mends the mouse after such a resize.
/// </remarks>
internal static class PixelRatio
{
    public static float Current()
    {
        if (OperatingSystem.IsMacOS()) return Math.Max(1f, Raylib.GetWindowScaleDPI().X);
        int screen = Raylib.GetScreenWidth();
        return screen > 0 ? Math.Max(1f, Raylib.GetRenderWidth() / (float)screen) : 1f;
    }

    /// <summary>Keeps raylib's mouse in window units (macOS does that itself).</summary>
    public static void FollowMouse()
    {
        if (OperatingSystem.IsMacOS()) return;
        float inverse = 1f / Current();
        Raylib.SetMouseScale(inverse, inverse);
    }
}
