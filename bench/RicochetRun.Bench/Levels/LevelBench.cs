using System.Globalization;
using RicochetRun.Game.Levels;

namespace RicochetRun.Bench.Levels;

/// <summary>
/// <c>level</c>: every shipped level played headless by the autoplay bot for a stretch of game time, with the
/// frame cost of game logic and physics (median, 99th percentile), the bytes allocated per frame and the
/// collections during it; then the busiest level's figures against their goals, and the load time of each
/// level, warm and (for the busiest) cold. Plain frame timing rather than BenchmarkDotNet: a frame of a level
/// is not a repeatable operation, it is one step of a run that changes as it goes.
/// </summary>
public static class LevelBench
{
    public const double FrameGoalP99Micros = 1000;
    public const double BytesPerFrameGoal = 128;
    public const double LoadGoalMs = 20;
    public const double ColdLoadGoalMs = 60;

    public static int Run(string[] args)
    {
        double seconds = DoubleArg(args, "--seconds", 60);
        int loads = IntArg(args, "--loads", 15);
        int launches = IntArg(args, "--launches", 5);
        int only = IntArg(args, "--level", 0);
        var log = LogArg(args);
        var files = LevelRig.ShippedLevels();
        var chosen = only > 0 ? [files[only - 1]] : files;
        if (args.Contains("--alloc-trace")) return TraceAllocations(chosen[^1], seconds, args);
        if (args.Contains("--sound-pairs")) return SoundPairs(chosen[^1], seconds, IntArg(args, "--sound-pairs", 3));

        Console.WriteLine($"Level benchmark ({LogText(log)}): {seconds:F0} s of game time per level at {1 / LevelPlay.FrameTime:F0} frames/s, after one unmeasured run of the level (and {seconds:F0} s of the busiest before the first); autoplay bot");
        Console.WriteLine();
        Console.WriteLine("| level | shooters | objects | peak live objects | starts (won/lost) | median µs | p99 µs | max µs | mix median µs | mix p99 µs | B/frame | gen0/gen1/gen2 |");
        Console.WriteLine("|---|---:|---:|---:|---|---:|---:|---:|---:|---:|---:|---|");
        // The busiest level by what it holds: the most shooters, then the most objects alive at once.
        var census = chosen.ToDictionary(f => f, Census);
        var busiestByContent = chosen.MaxBy(f => census[f].Shooters * 1000 + census[f].Objects)!;
        // The first level played in a process would otherwise pay for the JIT's later tiers in its measured frames.
        LevelPlay.Run(busiestByContent, seconds, log: log);

        var results = new List<(string File, LevelPlayStats Stats)>();
        foreach (var file in chosen)
        {
            var s = LevelPlay.Run(file, seconds, log: log);
            results.Add((file, s));
            var (shooters, objects) = census[file];
            Console.WriteLine($"| {s.Level} | {shooters} | {objects} | {s.PeakObjects} | {s.LevelStarts} ({s.Wins}/{s.Losses}) | {s.Median:F0} | {s.P99:F0} | {s.Max:F0} | {s.MixMedian:F0} | {s.MixP99:F0} | {s.BytesPerFrame:F1} | {s.Gen0}/{s.Gen1}/{s.Gen2} |");
            if (s.Errors > 0) Console.WriteLine($"  {s.Errors} errors logged while playing {s.Level}");
        }

        // Busiest by content, ties broken by the most objects alive at once while playing.
        int mostShooters = results.Max(r => census[r.File].Shooters);
        var (busiestFile, busiest) = results.Where(r => census[r.File].Shooters == mostShooters).MaxBy(r => r.Stats.PeakObjects);
        var costliest = results.MaxBy(r => r.Stats.P99).Stats;
        Console.WriteLine();
        Console.WriteLine($"Busiest level: {busiest.Level} ({mostShooters} shooters, {busiest.PeakObjects} objects alive at most); the highest p99 was {costliest.Level}'s, {costliest.P99:F0} µs");
        Console.WriteLine($"  frame cost with sound on, game logic + physics + mix: median {busiest.Median:F0} µs, p99 {busiest.P99:F0} µs (goal p99 <= {FrameGoalP99Micros:F0} µs: {Met(busiest.P99 <= FrameGoalP99Micros)}), max {busiest.Max:F0} µs");
        var game = busiest.GameMicros;
        Console.WriteLine($"    of which game logic + physics: median {LevelPlayStats.Percentile(game, 0.5):F0} µs, p99 {LevelPlayStats.Percentile(game, 0.99):F0} µs; the mix: median {busiest.MixMedian:F0} µs, p99 {busiest.MixP99:F0} µs");
        Console.WriteLine($"  the mixer's own cost: {busiest.MixMsPerSecond:F2} ms of the frame thread per second of sound ({busiest.MixMsPerSecond / 10:F3} % of one core)");
        Console.WriteLine($"  allocations: {busiest.BytesPerFrame:F1} B/frame on average (goal <= {BytesPerFrameGoal:F0}: {Met(busiest.BytesPerFrame <= BytesPerFrameGoal)}); frames that allocated: {busiest.FrameBytes.Count(b => b > 0)} of {busiest.FrameBytes.Length}; most in one frame {busiest.FrameBytes.Max()} B");
        Console.WriteLine($"  collections while playing (loads between the runs included): gen 0 {busiest.Gen0}, gen 1 {busiest.Gen1}, gen 2 {busiest.Gen2}");
        Console.WriteLine($"  the frames left out (logo, loading, the frame that builds the level) allocated {busiest.OutsideBytes / 1024.0 / Math.Max(1, busiest.LevelStarts):F0} KiB per level start");
        Console.WriteLine($"  the bot's own choosing allocated {busiest.BotBytes / (double)busiest.FrameBytes.Length:F0} B/frame (not counted above)");

        Console.WriteLine();
        Console.WriteLine($"Level load, request to the end of the first frame ({loads} warm loads each; cold: {launches} fresh processes for {busiest.Level}):");
        Console.WriteLine("| level | warm median ms | warm min ms | warm max ms |");
        Console.WriteLine("|---|---:|---:|---:|");
        double busiestWarm = 0;
        foreach (var file in chosen)
        {
            var warm = LevelLoadBench.Warm(file, loads);
            double median = LevelPlayStats.Percentile(warm, 0.5);
            if (file == busiestFile) busiestWarm = median;
            Console.WriteLine($"| {Path.GetFileNameWithoutExtension(file)} | {median:F2} | {warm.Min():F2} | {warm.Max():F2} |");
        }
        Console.WriteLine($"  {busiest.Level} warm: median {busiestWarm:F2} ms (goal <= {LoadGoalMs:F0} ms: {Met(busiestWarm <= LoadGoalMs)})");
        // Straight after the logo's first frame, nothing has had time to get ready; paced as the game plays it, the
        // window's start-up warm-up has the logo's and the loading bar's two seconds.
        foreach (bool paced in new[] { false, true })
        {
            var cold = LevelLoadBench.Cold(busiestFile, launches, paced);
            double coldMedian = LevelPlayStats.Percentile(cold.Select(c => c.Ms).ToArray(), 0.5);
            string how = paced ? "cold as the game paces it (logo and loading bar at 60 frames/s, start-up warm-up on)" : "cold, right after the logo's first frame";
            Console.WriteLine($"  {busiest.Level} {how}: median {coldMedian:F1} ms (goal <= {ColdLoadGoalMs:F0} ms: {Met(coldMedian <= ColdLoadGoalMs)}); launches {string.Join(", ", cold.Select(c => c.Ms.ToString("F1", CultureInfo.InvariantCulture)))}; methods the JIT compiled during the load {string.Join(", ", cold.Select(c => c.Jitted))}");
        }
        return 0;
    }

    /// <summary>Which types the frames of a level allocate, from the runtime's allocation sampling (the bot's lists included).</summary>
    private static int TraceAllocations(string file, double seconds, string[] args)
    {
        var sampler = new AllocationSampler { Windowed = true };
        var s = LevelPlay.Run(file, seconds, frames: sampler, log: LogArg(args));
        using var listening = sampler;
        // The ticks of the last frames may still be on their way from the runtime's dispatch thread.
        Thread.Sleep(500);
        Console.WriteLine($"{s.Level}: {s.BytesPerFrame:F1} B/frame in the game's frames, {s.BotBytes / (double)s.FrameBytes.Length:F0} B/frame in the bot's choosing; sampled types (about 100 KB a sample):");
        foreach (var (type, bytes) in listening.Top(25)) Console.WriteLine($"  {bytes / 1024.0,10:F0} KB  {type}");
        return 0;
    }

    /// <summary>The same level played with the sound on and off in turn, in one process: what the sound adds to a frame.</summary>
    private static int SoundPairs(string file, double seconds, int pairs)
    {
        LevelPlay.Run(file, seconds);
        Console.WriteLine($"{Path.GetFileNameWithoutExtension(file)}, {seconds:F0} s a run, sound on and off in turn ({pairs} pairs):");
        Console.WriteLine("| pair | on: median µs | on: p99 µs | of it the mix, median µs | off: median µs | off: p99 µs | median on/off | on B/frame | off B/frame |");
        Console.WriteLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|");
        for (int i = 0; i < pairs; i++)
        {
            var on = LevelPlay.Run(file, seconds, warmup: true);
            var off = LevelPlay.Run(file, seconds, warmup: true, sound: false);
            Console.WriteLine($"| {i + 1} | {on.Median:F0} | {on.P99:F0} | {on.MixMedian:F0} | {off.Median:F0} | {off.P99:F0} | {on.Median / off.Median:F3} | {on.BytesPerFrame:F1} | {off.BytesPerFrame:F1} |");
        }
        return 0;
    }

    private static string Met(bool met) => met ? "met" : "not met";

    private static (int Shooters, int Objects) Census(string file)
    {
        var level = LevelReader.ReadFile(file).Level ?? throw new InvalidOperationException($"{file} does not read.");
        int shooters = level.Objects.Count(o => o.Kind is LevelKinds.Shooter or LevelKinds.BurstShooter);
        return (shooters, level.Objects.Count);
    }

    internal static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    /// <summary><c>--log game</c> (the default: the game's stderr and file sinks at its default level, information and above), <c>debug</c> (the same sinks taking debug lines too, such as the kill slide's line at each frame), <c>none</c>.</summary>
    internal static LevelPlay.LogSinks LogArg(string[] args) => StringArg(args, "--log") switch
    {
        "none" => LevelPlay.LogSinks.None,
        "debug" => LevelPlay.LogSinks.GameDebug,
        _ => LevelPlay.LogSinks.Game,
    };

    internal static string LogText(LevelPlay.LogSinks log) => log switch
    {
        LevelPlay.LogSinks.None => "no log sink",
        LevelPlay.LogSinks.GameDebug => "the game's log sinks, debug lines included",
        _ => "the game's log sinks at their default level",
    };

    internal static string? StringArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    internal static double DoubleArg(string[] args, string name, double fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && double.TryParse(args[i + 1], CultureInfo.InvariantCulture, out double v) ? v : fallback;
    }
}
