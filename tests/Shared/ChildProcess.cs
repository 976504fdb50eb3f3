using System.Diagnostics;

namespace RicochetRun.Tests;

/// <summary>Start information for a .NET child process that a test may have to kill.</summary>
internal static class ChildProcess
{
    /// <summary>
    /// Turns off the runtime's debugger pipes and diagnostics socket: they live in the temporary directory and are
    /// removed only when the process exits by itself, so a killed child would leave them behind.
    /// </summary>
    public static ProcessStartInfo Killable(this ProcessStartInfo info)
    {
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        return info;
    }
}
