namespace RicochetRun.Platform.Logging;

/// <summary>Writes lines to a text writer (stderr in the program), dropping the lines below its level.</summary>
public sealed class TextWriterLogSink(TextWriter writer, LogLevel minimum = LogLevel.Info) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level < minimum) return;
        writer.WriteLine(entry.ToString());
    }
}
