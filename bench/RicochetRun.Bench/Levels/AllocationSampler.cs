using System.Collections.Concurrent;
using System.Diagnostics.Tracing;

namespace RicochetRun.Bench.Levels;

/// <summary>
/// The runtime's allocation ticks (one event per ~100 KB allocated, naming the type of the object that crossed
/// the mark), counted by type: over a long enough run the counts rank the types that are allocated most.
/// Events arrive on the runtime's dispatch thread, hence the concurrent map.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const int AllocationTickEventId = 10;
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly ConcurrentQueue<(DateTime At, string Type, long Bytes)> _ticks = new();
    private readonly List<(DateTime From, DateTime To)> _windows = [];

    /// <summary>Counts only the ticks stamped within a window marked by <see cref="Begin"/> and <see cref="End"/>.</summary>
    public bool Windowed { get; set; }

    private DateTime _from;

    public void Begin() => _from = DateTime.UtcNow;

    public void End() => _windows.Add((_from, DateTime.UtcNow));

    public IReadOnlyList<(string Type, long Bytes)> Top(int count)
    {
        var byType = new Dictionary<string, long>();
        foreach (var (at, type, bytes) in _ticks)
        {
            if (Windowed && !InWindow(at)) continue;
            byType[type] = byType.GetValueOrDefault(type) + bytes;
        }
        return [.. byType.OrderByDescending(p => p.Value).Take(count).Select(p => (p.Key, p.Value))];
    }

    private bool InWindow(DateTime at)
    {
        int lo = 0, hi = _windows.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var (from, to) = _windows[mid];
            if (at < from) hi = mid - 1;
            else if (at > to) lo = mid + 1;
            else return true;
        }
        return false;
    }

    protected override void OnEventSourceCreated(EventSource eventSource)
    {
        if (eventSource.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(eventSource, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs eventData)
    {
        if (eventData.EventId != AllocationTickEventId || eventData.PayloadNames is null) return;
        int typeAt = eventData.PayloadNames.IndexOf("TypeName");
        int amountAt = eventData.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0 || eventData.Payload is null) return;
        string type = eventData.Payload[typeAt] as string ?? "?";
        long amount = amountAt >= 0 && eventData.Payload[amountAt] is ulong a ? (long)a : 100_000;
        _ticks.Enqueue((eventData.TimeStamp.ToUniversalTime(), type, amount));
    }
}
