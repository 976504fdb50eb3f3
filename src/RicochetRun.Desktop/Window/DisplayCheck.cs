using System.Runtime.InteropServices;

namespace RicochetRun.Desktop.Window;

/// <summary>
/// Whether a window can be opened at all. raylib's window call crashes the process when the X server cannot
/// be reached (unset, stopped, or refusing us), so the program asks first: DISPLAY must be set and Xlib
/// must be able to open it, the same way the window library will.
/// </summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage =
        "No display found (DISPLAY is not set): run with --headless, or under a virtual display with xvfb-run, e.g. xvfb-run -a ricochet";

    /// <summary>On Linux the window needs an X display (raylib's build here has no Wayland support).</summary>
    public static bool HasDisplay(Func<string, string?>? getEnv = null) => Problem(getEnv) is null;

    /// <summary>The one line to print when no window can be opened, or null when one can.</summary>
    public static string? Problem(Func<string, string?>? getEnv = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        getEnv ??= Environment.GetEnvironmentVariable;
        var display = getEnv("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return NoDisplayMessage;
        return CanOpenX11Display()
            ? null
            : $"The display {display} cannot be opened: run with --headless, or under a virtual display with xvfb-run, e.g. xvfb-run -a ricochet";
    }

    private static unsafe bool CanOpenX11Display()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var lib)) return false;
        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out var close))
                return false;
            var display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }
}
