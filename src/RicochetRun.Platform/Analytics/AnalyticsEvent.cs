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
