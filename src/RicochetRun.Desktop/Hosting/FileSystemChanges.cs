namespace RicochetRun.Desktop.Hosting;

/// <summary>
/// Watches one file through the operating system's notifications. Editors save in different ways (rewriting in
/// place, or writing a new file and renaming it over the old), so a write, a creation and a rename onto the name all count.
/// </summary>
public sealed class FileSystemChanges : IFileChanges
{
    private readonly FileSystemWatcher _watcher;
    private int _changed;

    public FileSystemChanges(string file)
    {
        var full = Path.GetFullPath(file);
        _watcher = new FileSystemWatcher(Path.GetDirectoryName(full)!, Path.GetFileName(full))
        {
            NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.Size | NotifyFilters.FileName | NotifyFilters.CreationTime,
        };
        // The watcher's events arrive on a thread of its own; the frame reads the flag.
        _watcher.Changed += (_, _) => Interlocked.Exchange(ref _changed, 1);
        _watcher.Created += (_, _) => Interlocked.Exchange(ref _changed, 1);
        _watcher.Renamed += (_, _) => Interlocked.Exchange(ref _changed, 1);
        _watcher.EnableRaisingEvents = true;
    }

    public bool TakeChanged() => Interlocked.Exchange(ref _changed, 0) == 1;

    public void Dispose() => _watcher.Dispose();
}
