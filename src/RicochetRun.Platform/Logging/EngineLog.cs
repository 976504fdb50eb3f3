namespace RicochetRun.Platform.Logging;

/// <summary>
/// The engine log: debug, information, warning and error lines stamped with the frame number, fanned out to sinks
/// (stderr, a rotating file, memory for tests), each of which keeps the levels it is set to. A failing sink never
/// takes the game down.
/// </summary>
public sealed class EngineLog
{
    private readonly List<ILogSink> _sinks = [];

    /// <summary>The frame number stamped on each line.</summary>
    public Func<long> FrameSource { get; set; } = static () => 0;

    public int ErrorCount { get; private set; }

    public int WarningCount { get; private set; }

    public void AddSink(ILogSink sink) => _sinks.Add(sink);

    public void RemoveSink(ILogSink sink) => _sinks.Remove(sink);

    /// <summary>A per-frame or tracing line: the program's sinks drop it unless <c>--log-level debug</c> is given.</summary>
    public void Debug(string message) => Write(LogLevel.Debug, message);

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warning(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception that escaped a hook, with where it happened and its stack trace.</summary>
    public void Exception(Exception e, string where) => Write(LogLevel.Error, $"Exception in {where}: {e}");

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) ErrorCount++;
        else if (level == LogLevel.Warning) WarningCount++;
        var entry = new LogEntry(level, FrameSource(), message);
        for (int i = 0; i < _sinks.Count; i++)
        {
            try
            {
                _sinks[i].Write(entry);
            }
            catch (IOException)
            {
                // A full disk or a closed stderr must not stop the game; the other sinks still get the line.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
    }
}
