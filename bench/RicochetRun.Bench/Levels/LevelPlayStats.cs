namespace RicochetRun.Bench.Levels;

/// <summary>What a measured stretch of play on one level cost, frame by frame.</summary>
public sealed class LevelPlayStats
{
    public required string Level { get; init; }

    /// <summary>Wall time of each measured frame's game logic and physics (the engine's frame, no drawing), in microseconds.</summary>
    public required double[] FrameMicros { get; init; }

    /// <summary>Bytes allocated on the frame thread by each measured frame.</summary>
    public required long[] FrameBytes { get; init; }

    /// <summary>Bytes the bot allocated choosing its input, over the measured frames; not the game's.</summary>
    public required long BotBytes { get; init; }

    /// <summary>Bytes allocated by the frames left out: the logo and loading scenes and the frames that built the level.</summary>
    public required long OutsideBytes { get; init; }

    public required int Gen0 { get; init; }
    public required int Gen1 { get; init; }
    public required int Gen2 { get; init; }
    public required int LevelStarts { get; init; }
    public required int Wins { get; init; }
    public required int Losses { get; init; }
    public required int PeakObjects { get; init; }
    public required int Errors { get; init; }

    public double Median => Percentile(FrameMicros, 0.5);
    public double P99 => Percentile(FrameMicros, 0.99);
    public double Max => FrameMicros.Max();
    public double Mean => FrameMicros.Average();
    public double BytesPerFrame => FrameBytes.Average();

    /// <summary>The value that <paramref name="q"/> of the samples do not exceed (nearest rank).</summary>
    public static double Percentile(IReadOnlyCollection<double> samples, double q)
    {
        var sorted = samples.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        int rank = (int)Math.Ceiling(q * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
