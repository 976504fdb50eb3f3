namespace RicochetRun.Platform.Logging;

/// <summary>Keeps every line in memory, for tests and for tools that read the log back.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = [];

    public IReadOnlyList<LogEntry> Entries => _entries;

    public void Write(in LogEntry entry) => _entries.Add(entry);

    public IEnumerable<string> Messages(LogLevel? level = null)
    {
        foreach (var e in _entries)
        {
            if (level is null || e.Level == level) yield return e.Message;
        }
    }

    public bool Contains(string message) => _entries.Exists(e => e.Message == message);

    public int Count(LogLevel level) => _entries.FindAll(e => e.Level == level).Count;

    public void Clear() => _entries.Clear();
}
