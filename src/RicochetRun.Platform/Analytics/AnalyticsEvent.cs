using System.Globalization;

namespace RicochetRun.Platform.Analytics;

/// <summary>
/// One progression event as recorded: <paramref name="Level"/> is the number parsed from a name of the form
/// <c>Level_NNN</c>, or null for a name that carries none.
/// </summary>
public sealed record AnalyticsEvent(
    Guid EventId,
    DateTimeOffset TimeUtc,
    Guid SessionId,
    string? BuildVersion,
    ProgressionStatus Status,
    string Progression,
    int? Level)
{
    public const string LevelPrefix = "Level_";

    /// <summary>The program's own version, as <c>--version</c> prints it (the SDK's build version stays "1.6").</summary>
    public string? ProgramVersion { get; init; }

    /// <summary>
    /// The start event of the attempt this event belongs to: a start names itself, an outcome the start it ends.
    /// Null where it is not known (an outcome with no start before it, or a row of an older store).
    /// </summary>
    public Guid? Attempt { get; init; }

    /// <summary>The level, track, score, coins and time of the attempt, where known.</summary>
    public LevelDetails? Details { get; init; }

    /// <summary>The installation that recorded it (one per analytics store); set by the store when the row is written.</summary>
    public Guid? InstallId { get; init; }

    /// <summary>The level number in <c>Level_001</c>, <c>Level_1234</c>; null for any other name.</summary>
    public static int? LevelOf(string progression)
    {
        ArgumentNullException.ThrowIfNull(progression);
        if (!progression.StartsWith(LevelPrefix, StringComparison.Ordinal)) return null;
        var digits = progression.AsSpan(LevelPrefix.Length);
        if (digits.IsEmpty) return null;
        foreach (var c in digits)
        {
            if (c is < '0' or > '9') return null;
        }
        return int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out var level) ? level : null;
    }
}
