namespace RicochetRun.Platform.Analytics;

/// <summary>Which attempts a report looks at; every part left null takes them all.</summary>
/// <param name="Since">Attempts started at or after this moment.</param>
/// <param name="ProgramVersion">
/// The program's version as <c>--version</c> prints it. A version without a "+" part also takes every build of
/// it: "1.0.0" takes "1.0.0+3f2a…".
/// </param>
/// <param name="Track">One track (level file name without extension).</param>
public sealed record ReportFilter(DateTimeOffset? Since = null, string? ProgramVersion = null, string? Track = null)
{
    public static ReportFilter All { get; } = new();
}
