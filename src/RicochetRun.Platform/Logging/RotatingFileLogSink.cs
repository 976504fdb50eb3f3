namespace RicochetRun.Platform.Logging;

/// <summary>
/// Appends lines to <c>ricochet.log</c> in a folder and rotates it to <c>ricochet.1.log</c> … when it passes a size,
/// keeping a few old files. Lines below its level are dropped. If the file cannot be opened, the sink goes quiet
/// instead of failing every line.
/// </summary>
public sealed class RotatingFileLogSink : ILogSink, IDisposable
{
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keep;
    private readonly LogLevel _minimum;
    private StreamWriter? _writer;
    private bool _broken;

    public RotatingFileLogSink(string directory, long maxBytes = 1 << 20, int keep = 3, LogLevel minimum = LogLevel.Debug)
    {
        _minimum = minimum;
        _path = Path.Combine(directory, "ricochet.log");
        _maxBytes = maxBytes;
        _keep = keep;
    }

    public string FilePath => _path;

    public void Write(in LogEntry entry)
    {
        if (_broken || entry.Level < _minimum) return;
        try
        {
            _writer ??= Open();
            _writer.WriteLine(entry.ToString());
            if (_writer.BaseStream.Length > _maxBytes) Rotate();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _broken = true;
            _writer?.Dispose();
            _writer = null;
        }
    }

    private StreamWriter Open()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        return new StreamWriter(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    private void Rotate()
    {
        _writer?.Dispose();
        _writer = null;
        for (int i = _keep - 1; i >= 1; i--)
        {
            var from = Numbered(i);
            if (File.Exists(from)) File.Move(from, Numbered(i + 1), overwrite: true);
        }
        File.Move(_path, Numbered(1), overwrite: true);
    }

    private string Numbered(int i) => Path.Combine(Path.GetDirectoryName(_path)!, $"ricochet.{i}.log");

    /// <summary>Closes the file; lines written after this are dropped rather than opening it again.</summary>
    public void Dispose()
    {
        _broken = true;
        _writer?.Dispose();
        _writer = null;
    }
}
