using System.Diagnostics;

namespace RicochetRun.Bench;

/// <summary>
/// <c>rays</c>: <see cref="BulletRayBench"/>'s two sides timed in one process in alternating pairs (which side
/// goes first alternates too), each half of a pair the 1,000 rays of one step; the figure is the median of the
/// pairs' ratios, ours over raw Jitter2. Repeated in rounds, each round's median printed.
/// </summary>
public static class PairedBulletRays
{
    public const double Goal = 1.05;

    public static int Run(string[] args)
    {
        int rounds = Levels.LevelBench.IntArg(args, "--rounds", 5);
        int pairs = Levels.LevelBench.IntArg(args, "--pairs", 2000);
        var bench = new BulletRayBench();
        bench.Setup();
        try
        {
            // Both sides hot before the first pair.
            for (int i = 0; i < 200; i++)
            {
                bench.BulletRay();
                bench.RawJitterRay();
            }
            Console.WriteLine($"Bullet look-ahead against raw Jitter2 rays with the same filters and answers: {BulletRayBench.BulletCount} rays a half, {pairs} alternating pairs a round");
            var medians = new List<double>();
            for (int round = 0; round < rounds; round++)
            {
                var ratios = new double[pairs];
                double ours = 0, raw = 0;
                for (int i = 0; i < pairs; i++)
                {
                    long a, b;
                    if (i % 2 == 0)
                    {
                        a = Time(bench.BulletRay);
                        b = Time(() => bench.RawJitterRay());
                    }
                    else
                    {
                        b = Time(() => bench.RawJitterRay());
                        a = Time(bench.BulletRay);
                    }
                    ratios[i] = (double)a / b;
                    ours += a;
                    raw += b;
                }
                Array.Sort(ratios);
                double median = ratios[pairs / 2];
                medians.Add(median);
                double toNs = 1e9 / Stopwatch.Frequency / pairs / BulletRayBench.BulletCount;
                Console.WriteLine($"  round {round + 1}: median ratio {median:F3} (ours {ours * toNs:F1} ns a ray, raw {raw * toNs:F1} ns)");
            }
            bench.CheckSameAnswers();
            medians.Sort();
            Console.WriteLine($"  rounds' medians {medians[0]:F3} to {medians[^1]:F3} (goal <= {Goal:F2}: {(medians[medians.Count / 2] <= Goal ? "met" : "not met")} at the middle round)");
        }
        finally
        {
            bench.Cleanup();
        }
        return 0;
    }

    private static long Time(Action a)
    {
        long start = Stopwatch.GetTimestamp();
        a();
        return Stopwatch.GetTimestamp() - start;
    }
}
