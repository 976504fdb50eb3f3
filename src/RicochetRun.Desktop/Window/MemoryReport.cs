using System.Globalization;
using RicochetRun.Desktop.Hosting;

namespace RicochetRun.Desktop.Window;

/// <summary>
/// Logs, at debug, what the process holds in memory at each scene load and at the end of the run: resident memory
/// split as the kernel counts it (anonymous, file-backed, shared) and the managed heap's share of it. One line per
/// scene, so that a level's start and end can be compared in the log of a long run.
/// </summary>
internal sealed class MemoryReport : IFrameHook
{
    private int _loads = -1;

    public void AfterDraw(GameLoop loop)
    {
        if (loop.Engine.LoadCount == _loads) return;
        _loads = loop.Engine.LoadCount;
        loop.Engine.Log.Debug(Line($"scene load {_loads} (frame {loop.Frame})"));
    }

    /// <summary>The report as one line; resident figures only where the kernel gives them (Linux).</summary>
    public static string Line(string when)
    {
        // The committed figure is the last collection's; before the first there is none.
        var gc = GC.GetGCMemoryInfo();
        string managed = $"managed heap {MiB(GC.GetTotalMemory(forceFullCollection: false))} MiB"
            + (gc.Index > 0 ? $", {MiB(gc.TotalCommittedBytes)} MiB committed at collection {gc.Index}" : ", no collection yet");
        var status = ReadStatus();
        if (status is null) return $"Memory at {when}: {managed}";
        return $"Memory at {when}: resident {MiB(status.Value.Resident)} MiB = anonymous {MiB(status.Value.Anonymous)} + files {MiB(status.Value.Files)} + shared {MiB(status.Value.Shared)}; {managed}";
    }

    private static string MiB(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("F1", CultureInfo.InvariantCulture);

    private static (long Resident, long Anonymous, long Files, long Shared)? ReadStatus()
    {
        const string path = "/proc/self/status";
        if (!File.Exists(path)) return null;
        long resident = 0, anonymous = 0, files = 0, shared = 0;
        foreach (var line in File.ReadLines(path))
        {
            if (!line.StartsWith("VmRSS:", StringComparison.Ordinal) && !line.StartsWith("Rss", StringComparison.Ordinal)) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !long.TryParse(parts[1], CultureInfo.InvariantCulture, out long kib)) continue;
            long bytes = kib * 1024;
            switch (parts[0])
            {
                case "VmRSS:": resident = bytes; break;
                case "RssAnon:": anonymous = bytes; break;
                case "RssFile:": files = bytes; break;
                case "RssShmem:": shared = bytes; break;
            }
        }
        return (resident, anonymous, files, shared);
    }
}
