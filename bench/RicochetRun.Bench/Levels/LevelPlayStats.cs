namespace RicochetRun.Bench.Levels;

/// <summary>What a measured stretch of play on one level cost, frame by frame.</summary>
public sealed class LevelPlayStats
{
    public required string Level { get; init; }

    /// <summary>Wall time of each measured frame on the frame thread: game logic, physics and the frame's mix (no drawing), in microseconds.</summary>
    public required double[] FrameMicros { get; init; }

    /// <summary>The part of each of <see cref="FrameMicros"/> spent mixing the frame's sound.</summary>
    public required double[] MixMicros { get; init; }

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
    public double MixMedian => Percentile(MixMicros, 0.5);
    public double MixP99 => Percentile(MixMicros, 0.99);

    /// <summary>Milliseconds of the frame thread the mixer took per second of sound (one frame is 1/60 s of it).</summary>
    public double MixMsPerSecond => MixMicros.Average() * 60 / 1000;

    /// <summary>The frame without its mix, the game logic and physics alone.</summary>
    public double[] GameMicros => [.. FrameMicros.Zip(MixMicros, (f, m) => f - m)];

    /// <summary>The value that <paramref name="q"/> of the samples do not exceed (nearest rank).</summary>
    public static double Percentile(IReadOnlyCollection<double> samples, double q)
    {
        var sorted = samples.Order().ToArray();
        if (sorted.Length == 0) return double.NaN;
        int rank = (int)Math.Ceiling(q * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
