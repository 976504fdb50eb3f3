using System.Diagnostics;
using RicochetRun.Tests;

namespace RicochetRun.Desktop.Tests.Window;

/// <summary>
/// Runs the built program as a child process: directly when a display is set, under <c>xvfb-run</c>
/// otherwise. A child process keeps every raylib call on the one thread that opened its window.
/// </summary>
internal static class ProgramRunner
{
    public const string XvfbScreen = "-screen 0 1280x1024x24";

    public const string HowToRun =
        "No display and no xvfb-run: install Xvfb (apt-get install -y xvfb xauth, as .ci/run does) or run the tests under a display.";

    public static bool HasDisplay => !string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool HasXvfbRun => FindOnPath("xvfb-run") is not null;

    public static bool CanOpenWindow => HasDisplay || HasXvfbRun;

    public static string ProgramPath => Path.Combine(AppContext.BaseDirectory, "ricochet.dll");

    public sealed record Result(int ExitCode, string Output, string Error);

    /// <summary>Runs the program with a window (through Xvfb when there is no display).</summary>
    public static Result RunWindowed(params string[] args) => RunWindowed(TimeSpan.FromMinutes(2), args);

    /// <summary>As <see cref="RunWindowed(string[])"/>, for a run that may take longer than most.</summary>
    public static Result RunWindowed(TimeSpan timeout, params string[] args) => RunWindowedIn(null, timeout, false, args);

    /// <summary>
    /// As <see cref="RunWindowed(string[])"/>, with <paramref name="workingDirectory"/> as the program's working directory;
    /// <paramref name="ownXServer"/> runs it under Xvfb even where a display is set (a run that sends fake keys must
    /// never send them to a developer's desktop).
    /// </summary>
    public static Result RunWindowedIn(string? workingDirectory, TimeSpan timeout, bool ownXServer, params string[] args)
    {
        var psi = new ProcessStartInfo { WorkingDirectory = workingDirectory ?? "" };
        bool direct = HasDisplay && !(ownXServer && HasXvfbRun);
        if (direct)
        {
            psi.FileName = "dotnet";
            psi.ArgumentList.Add(ProgramPath);
        }
        else
        {
            psi.FileName = FindOnPath("xvfb-run")!;
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add(XvfbScreen);
            psi.ArgumentList.Add("dotnet");
            psi.ArgumentList.Add(ProgramPath);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        var result = Run(psi, timeout);
        // xvfb-run -a can lose the race for a display number to a server that is still shutting down, or hand the
        // program a display whose server went away under it; that says nothing about the program, so it gets one
        // more go.
        if (!direct && LostTheDisplay(result.Error)) result = Run(psi, timeout);
        return result;
    }

    private static bool LostTheDisplay(string error) =>
        error.Contains("Xvfb failed to start", StringComparison.Ordinal) ||
        error.Contains("Failed to open display", StringComparison.Ordinal);

    /// <summary>Runs the program with the given environment changes and no display wrapper.</summary>
    public static Result RunPlain(IDictionary<string, string?> environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(ProgramPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (k, v) in environment)
        {
            if (v is null) psi.Environment.Remove(k);
            else psi.Environment[k] = v;
        }
        return Run(psi, TimeSpan.FromMinutes(2));
    }

    private static Result Run(ProcessStartInfo psi, TimeSpan timeout)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        psi.Killable(); // it is killed if it overruns
        using var p = Process.Start(psi) ?? throw new InvalidOperationException("The program did not start.");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"The program did not finish: {string.Join(' ', psi.ArgumentList)}");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
