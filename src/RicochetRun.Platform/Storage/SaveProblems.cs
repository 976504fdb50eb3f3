using System.Text;

namespace RicochetRun.Platform.Storage;

/// <summary>
/// What keeps the game from keeping the player's progress right now, one reason per store (the preferences, a
/// saved asset, the analytics store), for a notice on screen: a log line alone goes unseen. A store reports when
/// a write fails and clears its reason when a write succeeds again. Safe to use from any thread, as the analytics
/// worker reports from its own.
/// </summary>
public sealed class SaveProblems
{
    // Linux's error numbers, which .NET passes on as an IOException's HResult.
    private const int NotADirectory = 20;
    private const int NoSpace = 28;
    private const int ReadOnlyFileSystem = 30;
    private const int QuotaExceeded = 122;

    private readonly object _gate = new();
    private readonly List<(string Source, string Reason)> _reasons = [];
    private int _version;

    /// <summary>Rises at every change, so that a reader can tell cheaply whether to look again.</summary>
    public int Version => Volatile.Read(ref _version);

    /// <summary>The first reason still standing, or null when every store saves.</summary>
    public string? Current
    {
        get
        {
            lock (_gate) return _reasons.Count > 0 ? _reasons[0].Reason : null;
        }
    }

    public void Report(string source, string reason)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(reason);
        lock (_gate)
        {
            int i = _reasons.FindIndex(r => r.Source == source);
            if (i >= 0 && _reasons[i].Reason == reason) return;
            if (i >= 0) _reasons[i] = (source, reason);
            else _reasons.Add((source, reason));
            _version++;
        }
    }

    public void Clear(string source)
    {
        lock (_gate)
        {
            if (_reasons.RemoveAll(r => r.Source == source) > 0) _version++;
        }
    }

    /// <summary>A few words for the player on why a file could not be written.</summary>
    public static string Describe(Exception e) => e switch
    {
        IOException { HResult: NoSpace or QuotaExceeded } => "the disk is full",
        IOException { HResult: ReadOnlyFileSystem } or UnauthorizedAccessException => "the data folder is read-only",
        IOException { HResult: NotADirectory } or DirectoryNotFoundException => "the data folder cannot be made",
        _ => "the data folder cannot be written",
    };

    public override string ToString()
    {
        var sb = new StringBuilder();
        lock (_gate)
        {
            foreach (var (source, reason) in _reasons) sb.Append(source).Append(": ").Append(reason).Append("; ");
        }
        return sb.ToString();
    }
}
