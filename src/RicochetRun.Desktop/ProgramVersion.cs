using System.Reflection;

namespace RicochetRun.Desktop;

/// <summary>The program's version, as <c>ricochet --version</c> prints it (the build's version and its commit).</summary>
public static class ProgramVersion
{
    public static string Text { get; } =
        typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(ProgramVersion).Assembly.GetName().Version?.ToString()
        ?? "unknown";
}
