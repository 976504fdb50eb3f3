/*
 * Blocks writing to a directory by permission bits first, and by the immutable flag when a trial
 * write shows that the bits had no effect. Make returns the guard only once one of the two works,
 * and Dispose restores the directory in reverse order.
 */
using System.Diagnostics;

namespace RicochetRun.Tests;

/// <summary>
/// Makes a directory unwritable for the duration of a test. Root ignores permission bits, so as root the
/// directory is made immutable (<c>chattr +i</c>) instead; undone on dispose.
/// </summary>
internal sealed class ReadOnlyDirectory : IDisposable
{
    private readonly string _path;
    private bool _immutable;

    private ReadOnlyDirectory(string path) => _path = path;

    public static ReadOnlyDirectory Make(string path)
    {
        if (OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("Read-only directories are made the Unix way.");
        var ro = new ReadOnlyDirectory(path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (IsWritable(path))
        {
            ro._immutable = Chattr("+i", path);
            Assert.True(ro._immutable && !IsWritable(path), $"Cannot make {path} read-only on this machine (chattr +i failed).");
        }
        return ro;
    }

    public void Dispose()
    {
        // The immutable flag must come off first, since the mode of an immutable directory cannot
        // be changed.
        if (_immutable) Chattr("-i", _path);
        _immutable = false;
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(_path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    private static bool IsWritable(string dir)
    {
        // Really writes a file, because the permission bits alone do not tell what the current
        // user can do.
        var probe = Path.Combine(dir, ".probe");
        try
        {
            File.WriteAllText(probe, "");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Returns false when the tool cannot be started, exits with an error or takes over ten
    /// seconds.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
            return p.WaitForExit(10_000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
