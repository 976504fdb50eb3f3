using System.Globalization;
using RicochetRun.Game.Levels;
using RicochetRun.Platform;
using Vec3 = System.Numerics.Vector3;

namespace RicochetRun.Bench.Levels;

/// <summary>
/// <c>stress</c>: how the frame grows with the work. Level 1 with 10, 100 and 300 shooters, each played by the
/// autoplay bot as <c>level</c> plays a shipped level (a warm-up stretch, then the level afresh from its start); then level 1
/// with 0 to 2,000 bullets kept alive beside the track. Mean and p99 of the engine's frame, bytes a frame, and
/// the cost each added shooter and each added bullet brings (least-squares slope).
/// </summary>
public static class StressBench
{
    public const double MeanGoalMs = 4;
    public const double P99GoalMs = 8;
    public const double SlopeGoalMicros = 10;

    /// <summary>
    /// Frames played before the measured run, which starts the level afresh. A generated level need not end: with
    /// 100 shooters, followers are left over after the last house and nothing decides it.
    /// </summary>
    public const int WarmupFrames = 900;

    public static int Run(string[] args)
    {
        // The point is to play levels past the checker's bound on shooters; set before the checker is first used.
        Environment.SetEnvironmentVariable("RICOCHET_MAX_SHOOTERS", int.MaxValue.ToString(CultureInfo.InvariantCulture));
        // stress write DIR N: only the level file, for the game itself to play (see bench/README.md).
        if (args.Length >= 3 && args[0] == "write")
        {
            Console.WriteLine(StressLevels.Write(args[1], int.Parse(args[2], CultureInfo.InvariantCulture)));
            return 0;
        }
        double seconds = LevelBench.DoubleArg(args, "--seconds", 20);
        var counts = ListArg(args, "--shooters", [10, 100, 300]);
        var bulletCounts = ListArg(args, "--bullets", [0, 500, 1000, 2000]);
        string? keep = LevelBench.StringArg(args, "--write");
        var log = LevelBench.LogArg(args);
        if (args.Contains("--alloc-trace")) return TraceAllocations(counts, bulletCounts, seconds, args);
        var dir = keep ?? Path.Combine(Path.GetTempPath(), $"ricochet-stress-{Environment.ProcessId}");
        try
        {
            Console.WriteLine($"Stress benchmark ({LevelBench.LogText(log)}): level 1 with many shooters, {seconds:F0} s of game time each from the level's start after {WarmupFrames} frames of warm-up, autoplay bot; engine frame (game logic + physics)");
            Console.WriteLine();
            Console.WriteLine("| shooters | starts (won/lost) | mean ms | median ms | p99 ms | max ms | B/frame | gen0/gen1/gen2 |");
            Console.WriteLine("|---:|---|---:|---:|---:|---:|---:|---|");
            var shooterPoints = new List<(double X, double Mean)>();
            foreach (int n in counts)
            {
                var file = StressLevels.Write(dir, n);
                Check(file);
                var s = LevelPlay.Run(file, seconds, log: log, warmupFrames: WarmupFrames);
                shooterPoints.Add((n, s.Mean));
                Console.WriteLine($"| {n} | {s.LevelStarts} ({s.Wins}/{s.Losses}) | {s.Mean / 1000:F2} | {s.Median / 1000:F2} | {s.P99 / 1000:F2} | {s.Max / 1000:F2} | {s.BytesPerFrame:F1} | {s.Gen0}/{s.Gen1}/{s.Gen2} |");
                if (s.Errors > 0) Console.WriteLine($"  {s.Errors} errors logged");
            }
            if (shooterPoints.Count >= 2)
            {
                var (slope, _) = Fit(shooterPoints);
                Console.WriteLine($"  cost per added shooter (least squares over the means): {slope:F1} µs (goal <= {SlopeGoalMicros:F0} µs)");
                for (int i = 1; i < shooterPoints.Count; i++)
                {
                    var (a, b) = (shooterPoints[i - 1], shooterPoints[i]);
                    Console.WriteLine($"    from {a.X} to {b.X} shooters: {(b.Mean - a.Mean) / (b.X - a.X):F1} µs a shooter");
                }
            }

            if (bulletCounts.Count > 0)
            {
                Console.WriteLine();
                Console.WriteLine("Live bullets: level 1 (its own two shooters) with bullets kept flying to and fro beside the track, every one in play throughout");
                Console.WriteLine();
                Console.WriteLine("| bullets | mean ms | median ms | p99 ms | max ms | B/frame |");
                Console.WriteLine("|---:|---:|---:|---:|---:|---:|");
                var bulletPoints = new List<(double X, double Mean)>();
                var level1 = StressLevels.Write(dir, 2);
                foreach (int n in bulletCounts)
                {
                    var s = BulletsRun(level1, n, seconds, log);
                    bulletPoints.Add((n, s.Mean));
                    Console.WriteLine($"| {n} | {s.Mean / 1000:F2} | {s.Median / 1000:F2} | {s.P99 / 1000:F2} | {s.Max / 1000:F2} | {s.BytesPerFrame:F1} |");
                }
                if (bulletPoints.Count >= 2) Console.WriteLine($"  cost per live bullet (least squares over the means): {Fit(bulletPoints).Slope:F2} µs");
            }
            if (keep is not null) Console.WriteLine($"\nThe generated level files are in {Path.GetFullPath(dir)}");
        }
        finally
        {
            if (keep is null && Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        return 0;
    }

    /// <summary>What the frames of the first shooter count (or, with no shooters, the first bullet count) allocate, by type.</summary>
    private static int TraceAllocations(List<int> shooters, List<int> bullets, double seconds, string[] args)
    {
        var dir = Path.Combine(Path.GetTempPath(), $"ricochet-stress-{Environment.ProcessId}");
        try
        {
            using var sampler = new AllocationSampler { Windowed = true };
            LevelPlayStats s;
            var log = LevelBench.LogArg(args);
            if (shooters.Count > 0) s = LevelPlay.Run(StressLevels.Write(dir, shooters[0]), seconds, frames: sampler, log: log, warmupFrames: WarmupFrames);
            else s = BulletsRun(StressLevels.Write(dir, 2), bullets[0], seconds, log, sampler);
            Thread.Sleep(500);
            Console.WriteLine($"{s.BytesPerFrame:F1} B/frame; sampled types (about 100 KB a sample):");
            foreach (var (type, bytes) in sampler.Top(25)) Console.WriteLine($"  {bytes / 1024.0,10:F0} KB  {type}");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true);
        }
        return 0;
    }

    /// <summary>The bench only measures levels the game would accept.</summary>
    private static void Check(string file)
    {
        var read = LevelReader.ReadFile(file);
        if (read.Level is null || read.Errors.Count > 0) throw new InvalidOperationException($"{file}: {string.Join("; ", read.Errors)}");
    }

    /// <summary>
    /// Level 1 with <paramref name="count"/> bullets from the level's own template, flying along z beside the
    /// track (x 12 to 60, clear of everything) and turned round at the ends of their lane between frames.
    /// </summary>
    private static LevelPlayStats BulletsRun(string file, int count, double seconds, LevelPlay.LogSinks log, AllocationSampler? sampler = null)
    {
        var lanes = new List<Bullet>();
        void Spawn(Engine engine)
        {
            lanes.Clear();
            var shooter = engine.FindObjectOfType<ShooterEnemy>();
            if (shooter is null) return;
            var template = shooter._bulletTemplate;
            template.GetComponent<Bullet>()!._lifeTime = 3600f;
            for (int i = 0; i < count; i++)
            {
                var at = new Vec3(12f + i % 40 * 1.2f, 1.2f, 5f + i / 40 * 1.9f % 95f);
                lanes.Add(Bullet.Fire(engine, template, at, null));
            }
        }
        void Turn(Engine engine)
        {
            if (lanes.Count == 0 || !lanes[0]) Spawn(engine);
            foreach (var b in lanes)
            {
                if (!b) continue;
                float z = b.Transform.Position.Z, v = b._rb.Velocity.Z;
                if ((z < 0f && v < 0f) || (z > 100f && v > 0f)) b._rb.Velocity = new Vec3(0, 0, -v);
            }
        }
        return LevelPlay.Run(file, seconds, frames: sampler, log: log, betweenFrames: Turn, warmupFrames: WarmupFrames);
    }

    internal static (double Slope, double Intercept) Fit(IReadOnlyList<(double X, double Y)> points)
    {
        double mx = points.Average(p => p.X), my = points.Average(p => p.Y);
        double sxy = points.Sum(p => (p.X - mx) * (p.Y - my)), sxx = points.Sum(p => (p.X - mx) * (p.X - mx));
        double slope = sxx == 0 ? 0 : sxy / sxx;
        return (slope, my - slope * mx);
    }

    private static List<int> ListArg(string[] args, string name, int[] fallback)
    {
        var text = LevelBench.StringArg(args, name);
        if (text is null) return [.. fallback];
        if (text.Length == 0 || text == "none") return [];
        return [.. text.Split(',').Select(t => int.Parse(t, CultureInfo.InvariantCulture))];
    }
}
