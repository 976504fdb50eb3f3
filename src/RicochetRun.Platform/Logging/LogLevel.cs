namespace RicochetRun.Platform.Logging;

/// <summary>How much a log line matters, lowest first: a sink set to one level takes that level and those above it.</summary>
public enum LogLevel
{
    /// <summary>Per-frame and tracing lines, and the native libraries' own chatter: for a developer, off by default.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>One line of the engine log.</summary>
public readonly record struct LogEntry(LogLevel Level, long Frame, string Message)
{
    public override string ToString() => $"[frame {Frame}] {LevelName(Level)} {Message}";

    public static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        LogLevel.Debug => "DEBUG",
        _ => "INFO",
    };
}

/// <summary>Receives every log line.</summary>
public interface ILogSink
{
    void Write(in LogEntry entry);
}
