namespace RicochetRun.Game.Rating;

/// <summary>What one bot's games on one level came to.</summary>
public sealed record BotFigures
{
    public required int Games { get; init; }

    /// <summary>Share of the games won, 0 to 1.</summary>
    public required double WinRate { get; init; }

    /// <summary>Followers in the crowd at the finish line: the mean over all games, and the median.</summary>
    public required double FollowersMean { get; init; }

    public required double FollowersMedian { get; init; }

    /// <summary>Score over all games (a lost game scores 0): median and 90th percentile.</summary>
    public required double ScoreMedian { get; init; }

    public required double ScoreP90 { get; init; }

    /// <summary>Seconds from the first press to the outcome: median over all games.</summary>
    public required double SecondsMedian { get; init; }

    /// <summary>Games still undecided at the frame limit (counted as lost).</summary>
    public required int Undecided { get; init; }

    /// <summary>Errors logged in all the games together.</summary>
    public required int Errors { get; init; }

    public static BotFigures Of(IReadOnlyList<RatedGame> games)
    {
        if (games.Count == 0) throw new ArgumentException("No games to sum up.", nameof(games));
        return new BotFigures
        {
            Games = games.Count,
            WinRate = games.Count(g => g.Won) / (double)games.Count,
            FollowersMean = games.Average(g => g.FollowersAtFinish),
            FollowersMedian = Percentile(games.Select(g => (double)g.FollowersAtFinish), 0.5),
            ScoreMedian = Percentile(games.Select(g => (double)g.Score), 0.5),
            ScoreP90 = Percentile(games.Select(g => (double)g.Score), 0.9),
            SecondsMedian = Percentile(games.Select(g => (double)g.Seconds), 0.5),
            Undecided = games.Count(g => !g.Decided),
            Errors = games.Sum(g => g.Errors),
        };
    }

    /// <summary>The <paramref name="p"/> quantile by linear interpolation between the closest ranks.</summary>
    public static double Percentile(IEnumerable<double> values, double p)
    {
        var sorted = values.Order().ToArray();
        if (sorted.Length == 0) return 0;
        double rank = p * (sorted.Length - 1);
        int below = (int)Math.Floor(rank);
        int above = Math.Min(below + 1, sorted.Length - 1);
        return sorted[below] + (sorted[above] - sorted[below]) * (rank - below);
    }
}
