using System.Diagnostics;
using System.Globalization;
using RicochetRun.Desktop.Tools;
using RicochetRun.Platform.Analytics;
using static RicochetRun.Platform.Analytics.ProgressionStatus;

namespace RicochetRun.Bench;

/// <summary>
/// <c>analytics-report [--events N] [--runs R]</c>: fills a store with N generated events (default one million),
/// then times the report (aggregated by SQLite) and the plot, and beside each report a baseline that reads every
/// row into memory and counts the outcomes per track in C#, in alternating pairs. The baseline's counts are
/// checked against the report's before anything is timed. The same is done for a store a tenth the size, to
/// show what grows with the events: the report's managed allocations should not.
/// </summary>
public static class AnalyticsReportBench
{
    private static readonly string[] Tracks = [.. Enumerable.Range(1, 10).Select(i => $"level{i:D2}")];

    // How likely each track is won at an attempt: the spread a 200-level soak showed (46 % to 75 %).
    private static readonly double[] WinChance = [0.70, 0.62, 0.46, 0.58, 0.66, 0.75, 0.75, 0.55, 0.52, 0.46];

    public static int Run(string[] args)
    {
        int events = IntOption(args, "--events", 1_000_000);
        int runs = IntOption(args, "--runs", 3);
        Console.WriteLine($"analytics report benchmark: {events:N0} and {events / 10:N0} events, {runs} runs each");
        if (Array.IndexOf(args, "--store") is int at && at >= 0 && at + 1 < args.Length)
        {
            // A store kept between runs (made on the first): generating a million events takes a while.
            var kept = args[at + 1];
            Measure(kept, Path.ChangeExtension(kept, ".png"), File.Exists(kept) ? 0 : events, runs);
            return 0;
        }
        foreach (int n in new[] { events / 10, events })
        {
            var dir = Directory.CreateTempSubdirectory("ricochet-report-bench-").FullName;
            try
            {
                Measure(Path.Combine(dir, AnalyticsStore.FileName), Path.Combine(dir, "report.png"), n, runs);
            }
            finally
            {
                Directory.Delete(dir, recursive: true);
            }
        }
        return 0;
    }

    private static void Measure(string path, string png, int n, int runs)
    {
        var sw = Stopwatch.StartNew();
        int written = n > 0 ? Generate(path, n) : 0;
        Console.WriteLine($"\n{written:N0} events generated in {sw.Elapsed.TotalSeconds:0.0} s ({new FileInfo(path).Length / 1048576.0:0.0} MiB)");

        using var store = AnalyticsStore.OpenExisting(path);
        var check = store.ReadReport();
        var baseline = BaselineCounts(store);
        foreach (var t in check.Tracks)
        {
            var f = t.Figures;
            if (baseline[t.Track!] != (f.Attempts, f.Wins, f.Fails, f.Skips, f.Restarts, f.Abandons))
                throw new InvalidOperationException($"The baseline disagrees on {t.Track}: {baseline[t.Track!]} against the report's counts.");
        }

        var ours = new List<double>();
        var theirs = new List<double>();
        var plots = new List<double>();
        var ourBytes = new List<long>();
        var theirBytes = new List<long>();
        for (int i = 0; i < runs; i++)
        {
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            var report = store.ReadReport();
            ours.Add(sw.Elapsed.TotalSeconds);
            ourBytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);

            GC.Collect();
            before = GC.GetAllocatedBytesForCurrentThread();
            sw.Restart();
            BaselineCounts(store);
            theirs.Add(sw.Elapsed.TotalSeconds);
            theirBytes.Add(GC.GetAllocatedBytesForCurrentThread() - before);

            sw.Restart();
            AnalyticsPlot.Save(report, png);
            plots.Add(sw.Elapsed.TotalSeconds);
        }
        Console.WriteLine($"report (SQL):             {Range(ours, "0.000")} s, managed allocations {Range(ourBytes.Select(b => b / 1024.0).ToList(), "0")} KiB");
        Console.WriteLine($"baseline (rows into C#):  {Range(theirs, "0.000")} s, managed allocations {Range(theirBytes.Select(b => b / 1048576.0).ToList(), "0")} MiB");
        Console.WriteLine($"ratio report / baseline:  {Range([.. ours.Zip(theirs, (a, b) => a / b)], "0.00")}");
        Console.WriteLine($"plot (PNG 1200x1500):     {Range(plots, "0.000")} s");
        Console.WriteLine($"process peak working set: {Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0:0} MiB");
    }

    /// <summary>
    /// Players who each go through the levels from 1: every attempt a start and, mostly, an outcome, drawn by the
    /// track's difficulty; a few restarts, skips and abandons; a new session every twenty attempts or so.
    /// </summary>
    private static int Generate(string path, int target)
    {
        var random = new Random(7);
        var at = new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
        var batch = new List<AnalyticsEvent>(10_000);
        int written = 0;
        using var store = AnalyticsStore.Open(path);
        while (written < target)
        {
            var install = Guid.NewGuid();
            var session = Guid.NewGuid();
            int level = 1, attempts = 0, levels = 20 + random.Next(200);
            while (level <= levels && written < target)
            {
                if (++attempts % 20 == 0) session = Guid.NewGuid();
                string track = Tracks[(level - 1) % Tracks.Length];
                var start = Event(Start, level, new LevelDetails(level, track), null);
                batch.Add(start);
                double roll = random.NextDouble();
                ProgressionStatus? outcome = roll < 0.02 ? null : roll < 0.07 ? Restart : roll < 0.10 ? Skip
                    : random.NextDouble() < WinChance[(level - 1) % Tracks.Length] ? Complete : Fail;
                if (outcome is ProgressionStatus o)
                {
                    int score = o == Complete ? 10 * random.Next(3, 60) : 0;
                    var time = TimeSpan.FromSeconds(o is Complete or Fail ? 15 + (random.NextDouble() * 25) : random.NextDouble() * 15);
                    batch.Add(Event(o, o == Complete ? level + 1 : level, new LevelDetails(level, track, o == Complete ? score : null, score, time), start.EventId));
                    if (o is Complete or Skip) level++;
                }
                if (batch.Count >= 10_000) Flush();
            }
            AnalyticsEvent Event(ProgressionStatus status, int named, LevelDetails details, Guid? attempt)
            {
                var id = Guid.CreateVersion7(at = at.AddSeconds(7));
                return new AnalyticsEvent(id, at, session, "1.6", status, $"Level_{named:D3}", named)
                {
                    InstallId = install,
                    ProgramVersion = "1.0.0+bench",
                    Attempt = attempt ?? id,
                    Details = details,
                };
            }
        }
        Flush();
        return written;

        void Flush()
        {
            store.Append(batch);
            written += batch.Count;
            batch.Clear();
        }
    }

    /// <summary>The per-track counts, from every row read into memory and matched start to outcome in C#.</summary>
    private static Dictionary<string, (int, int, int, int, int, int)> BaselineCounts(AnalyticsStore store)
    {
        var rows = store.ReadEvents();
        var outcomes = new Dictionary<Guid, ProgressionStatus>();
        foreach (var r in rows)
        {
            if (r.Event.Status != Start && r.Event.Attempt is Guid a) outcomes.TryAdd(a, r.Event.Status);
        }
        var counts = new Dictionary<string, (int Attempts, int Wins, int Fails, int Skips, int Restarts, int Abandons)>();
        foreach (var r in rows)
        {
            if (r.Event.Status != Start || r.Event.Details?.Track is not string track) continue;
            var c = counts.GetValueOrDefault(track);
            c.Attempts++;
            switch (outcomes.TryGetValue(r.Event.EventId, out var o) ? o : (ProgressionStatus?)null)
            {
                case Complete: c.Wins++; break;
                case Fail: c.Fails++; break;
                case Skip: c.Skips++; break;
                case Restart: c.Restarts++; break;
                default: c.Abandons++; break;
            }
            counts[track] = c;
        }
        return counts.ToDictionary(kv => kv.Key, kv => (kv.Value.Attempts, kv.Value.Wins, kv.Value.Fails, kv.Value.Skips, kv.Value.Restarts, kv.Value.Abandons));
    }

    private static string Range<T>(List<T> values, string format) where T : IFormattable =>
        $"{values.Min()!.ToString(format, CultureInfo.InvariantCulture)}–{values.Max()!.ToString(format, CultureInfo.InvariantCulture)}";

    private static int IntOption(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}
