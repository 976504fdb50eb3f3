namespace RicochetRun.Desktop.Window;

/// <summary>Whether a window can be opened at all; raylib's window call crashes the process when it cannot.</summary>
internal static class DisplayCheck
{
    public const string NoDisplayMessage =
        "No display found (DISPLAY is not set): run with --headless, or under a virtual display with xvfb-run, e.g. xvfb-run -a ricochet";

    /// <summary>On Linux the window needs an X display (raylib's build here has no Wayland support).</summary>
    public static bool HasDisplay(Func<string, string?>? getEnv = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        getEnv ??= Environment.GetEnvironmentVariable;
        return !string.IsNullOrWhiteSpace(getEnv("DISPLAY"));
    }
}
