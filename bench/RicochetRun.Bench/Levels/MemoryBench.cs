using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace RicochetRun.Bench.Levels;

/// <summary>
/// <c>memory</c>: the program itself, in its window, plays a shipped level with the autoplay bot while its resident
/// memory is read from /proc every 100 ms. The level's start and end are the program's own memory lines (logged at
/// debug at each scene load): from the load of the level to the load that follows its win or loss. Prints the
/// resident memory at both, the most in between, what it is made of, and the largest mappings at the end.
/// Linux only (it reads /proc); needs a display, as the render benchmark does.
/// </summary>
public static partial class MemoryBench
{
    public const double GrowthGoal = 0.10;

    public static int Run(string[] args)
    {
        int level = LevelBench.IntArg(args, "--level", 10);
        int launches = LevelBench.IntArg(args, "--launches", 3);
        var program = Path.Combine(AppContext.BaseDirectory, "ricochet.dll");
        Console.WriteLine($"Memory benchmark: the program plays level {level} in its window with the bot, {launches} launches; resident memory from /proc every 100 ms");
        var growths = new List<double>();
        for (int i = 0; i < launches; i++)
        {
            var run = Launch(program, level);
            if (run is null) return 1;
            growths.Add(run.Value.Growth);
        }
        growths.Sort();
        Console.WriteLine($"Growth from the level's start to its end, {launches} launches: {string.Join(", ", growths.Select(g => g.ToString("P1", CultureInfo.InvariantCulture)))} (goal within {GrowthGoal:P0}: {(growths[^1] <= GrowthGoal ? "met" : "not met")})");
        return 0;
    }

    private static (double Growth, long Start)? Launch(string program, int level)
    {
        var data = Directory.CreateTempSubdirectory("ricochet-memory-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { program, "--autoplay", "--level", level.ToString(CultureInfo.InvariantCulture), "--log-level", "debug", "--data-dir", data, "--frames", "4000" })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            _ = p.StandardOutput.ReadToEndAsync();
            var reports = new List<string>();
            long peak = 0;
            int starts = 0;
            string? endMaps = null;
            var sampler = new Thread(() =>
            {
                while (!p.HasExited)
                {
                    if (Resident(p.Id) is long rss && Volatile.Read(ref starts) == 1) peak = Math.Max(peak, rss);
                    Thread.Sleep(100);
                }
            }) { IsBackground = true };
            sampler.Start();
            string? line;
            while ((line = p.StandardError.ReadLine()) is not null)
            {
                // A level's start event comes in the frame of its load, before that frame's memory line.
                if (line.Contains("Level Start", StringComparison.Ordinal)) Interlocked.Increment(ref starts);
                if (!line.Contains("Memory at scene load", StringComparison.Ordinal) || Volatile.Read(ref starts) == 0) continue;
                reports.Add(line);
                if (Volatile.Read(ref starts) < 2) continue;
                endMaps = Mappings(p.Id);
                p.Kill();
                break;
            }
            p.WaitForExit();
            sampler.Join();
            // The level's own load line comes just before its start event; the end is the next load's line.
            if (reports.Count < 2)
            {
                Console.Error.WriteLine($"The program did not play level {level} to its end: {reports.Count} memory lines.");
                return null;
            }
            long start = ResidentOf(reports[0]), end = ResidentOf(reports[^1]);
            peak = Math.Max(peak, Math.Max(start, end));
            double growth = (double)(Math.Max(end, peak) - start) / start;
            Console.WriteLine($"  level start: {Strip(reports[0])}");
            Console.WriteLine($"  level end:   {Strip(reports[^1])}");
            Console.WriteLine($"  most resident in between: {peak / (1024.0 * 1024.0):F1} MiB; growth to the most {growth:P1}");
            if (endMaps is not null) Console.WriteLine(endMaps);
            return (growth, start);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    private static string Strip(string line) => line[(line.IndexOf("Memory at", StringComparison.Ordinal) + "Memory at ".Length)..];

    private static long ResidentOf(string line)
    {
        var m = ResidentPattern().Match(line);
        return m.Success ? (long)(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * 1024 * 1024) : 0;
    }

    private static long? Resident(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (IOException)
        {
        }
        return null;
    }

    /// <summary>The resident memory of the process by what backs it: each library or file, and anonymous memory.</summary>
    private static string? Mappings(int pid)
    {
        try
        {
            var totals = new Dictionary<string, long>();
            string current = "";
            foreach (var line in File.ReadLines($"/proc/{pid}/smaps"))
            {
                var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 5 && parts[0].Contains('-', StringComparison.Ordinal) && !parts[0].EndsWith(':'))
                {
                    current = parts.Length >= 6 ? Path.GetFileName(string.Join(' ', parts[5..])) : "[anonymous]";
                    continue;
                }
                if (parts.Length >= 2 && parts[0] == "Rss:")
                    totals[current] = totals.GetValueOrDefault(current) + long.Parse(parts[1], CultureInfo.InvariantCulture);
            }
            var top = totals.OrderByDescending(kv => kv.Value).Take(12);
            return "  largest at the end, resident MiB: " + string.Join(", ", top.Select(kv => $"{kv.Key} {kv.Value / 1024.0:F1}"));
        }
        catch (IOException)
        {
            return null;
        }
    }

    [GeneratedRegex(@"resident ([0-9.]+) MiB")]
    private static partial Regex ResidentPattern();
}
