namespace RicochetRun.Platform.Analytics;

/// <summary>
/// What the store says of how levels are played, per track and per level number. Every figure counts attempts:
/// an attempt is a level start, and its outcome is the first win, fail, restart or skip recorded for it; a start
/// with none is an abandon. <see cref="Events"/>, <see cref="Sessions"/> and <see cref="Installs"/> count the
/// rows of every status that the filter takes.
/// </summary>
public sealed record AnalyticsReport(
    ReportFilter Filter,
    int Events,
    int Sessions,
    int Installs,
    IReadOnlyList<TrackFigures> Tracks,
    IReadOnlyList<LevelFigures> Levels);

/// <summary>One track's figures; <paramref name="Track"/> is null for attempts whose store did not record it (stores of older builds).</summary>
public sealed record TrackFigures(string? Track, OutcomeFigures Figures);

/// <summary>
/// One level number's figures, and how many installations and sessions reached it (started it at least once).
/// <paramref name="Track"/> is the track its attempts played, or null when they played more than one or none is known.
/// </summary>
public sealed record LevelFigures(int Level, string? Track, OutcomeFigures Figures, int ReachedInstalls, int ReachedSessions);

/// <summary>
/// The counts and distributions of a set of attempts. <see cref="MedianAttemptsToPass"/> is taken over the
/// installations that won: how many attempts each took at a level number up to and including its first win
/// there (per track, over every level number that played the track). <see cref="SecondsToOutcome"/> is the game
/// time from start to a win or a fail; <see cref="Score"/> the scores of the wins; <see cref="Coins"/> what the
/// outcomes earned.
/// </summary>
public sealed record OutcomeFigures(
    int Attempts,
    int Wins,
    int Fails,
    int Skips,
    int Restarts,
    int Abandons,
    long Coins,
    double? MedianAttemptsToPass,
    Quantiles? SecondsToOutcome,
    Quantiles? Score)
{
    /// <summary>Wins per attempt; null without attempts.</summary>
    public double? WinRate => Attempts == 0 ? null : (double)Wins / Attempts;
}

/// <summary>
/// Points of a distribution, each interpolated linearly between the two nearest values in order (the median of
/// 1, 2, 3, 10 is 2.5; its 90th percentile 7.9).
/// </summary>
public sealed record Quantiles(double P10, double P25, double Median, double P75, double P90)
{
    /// <summary>The fractions that <see cref="Quantiles"/> holds, in order.</summary>
    public static IReadOnlyList<double> Points { get; } = [0.1, 0.25, 0.5, 0.75, 0.9];

    /// <summary>The value at fraction <paramref name="p"/> of values already in ascending order (for checks and tests).</summary>
    public static double Of(IReadOnlyList<double> sorted, double p)
    {
        ArgumentOutOfRangeException.ThrowIfZero(sorted.Count);
        double q = (sorted.Count - 1) * p;
        int k = (int)q;
        return k + 1 < sorted.Count ? sorted[k] + ((q - k) * (sorted[k + 1] - sorted[k])) : sorted[k];
    }
}
