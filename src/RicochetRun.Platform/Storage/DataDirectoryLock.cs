using System.Runtime.InteropServices;

namespace RicochetRun.Platform.Storage;

/// <summary>
/// One game at a time on a data directory: an exclusive operating-system lock on <see cref="FileName"/> inside it,
/// held for as long as the game runs. The kernel drops the lock when the process ends, however it ends, so a killed
/// game never leaves a stale lock behind; the empty file itself stays (removing it would let two games lock two
/// different files of the same name).
/// </summary>
/// <remarks>
/// On Linux and macOS the file is opened with the C library's <c>open</c> (close-on-exec, so that a child process
/// never keeps the lock alive) and locked with <c>flock</c>, exclusive and non-blocking: the runtime's own
/// <see cref="FileStream"/> takes shared <c>flock</c> locks of its own, and lets an environment variable switch them
/// off. Elsewhere the file is opened unshared.
/// </remarks>
public sealed class DataDirectoryLock : IDisposable
{
    public const string FileName = "ricochet.lock";

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int OwnerReadWriteOthersRead = 0x1A4; // 0644

    private FileStream? _file;
    private int _descriptor = -1;

    private DataDirectoryLock(string path, FileStream? file, int descriptor)
    {
        Path = path;
        _file = file;
        _descriptor = descriptor;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>What <see cref="TryAcquire"/> found when it could not take the lock.</summary>
    public enum Refusal
    {
        /// <summary>Another process holds the lock: another game runs on the directory.</summary>
        Held,

        /// <summary>The lock file cannot be made or locked at all (a read-only directory, a file system without locks).</summary>
        Unavailable,
    }

    /// <summary>
    /// Takes the lock of <paramref name="directory"/>, which must exist. Null when it cannot, with
    /// <paramref name="refusal"/> and <paramref name="reason"/> saying why.
    /// </summary>
    public static DataDirectoryLock? TryAcquire(DataDirectory directory, out Refusal refusal, out string reason)
    {
        ArgumentNullException.ThrowIfNull(directory);
        var path = directory.Combine(FileName);
        refusal = Refusal.Unavailable;
        reason = "";
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) return TryFlock(path, ref refusal, ref reason);
        try
        {
            return new DataDirectoryLock(path, new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), -1);
        }
        catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException))
        {
            refusal = Refusal.Held;
            reason = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
            return null;
        }
    }

    private static DataDirectoryLock? TryFlock(string path, ref Refusal refusal, ref string reason)
    {
        bool linux = OperatingSystem.IsLinux();
        // O_RDWR | O_CREAT | O_CLOEXEC | O_NOFOLLOW, whose values differ between the two systems: a symlink planted
        // at the lock's name is refused rather than followed to create or lock a file elsewhere.
        int flags = 2 | (linux ? 0x40 | 0x80000 | 0x20000 : 0x200 | 0x1000000 | 0x100);
        int fd = Open(NativePath.Of(path), flags, OwnerReadWriteOthersRead);
        if (fd < 0)
        {
            reason = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return null;
        }
        if (Flock(fd, LockExclusive | LockNonBlocking) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            _ = Close(fd); // a descriptor that failed to close holds no lock either
            // EWOULDBLOCK: 11 on Linux, 35 on macOS.
            if (errno == (linux ? 11 : 35)) refusal = Refusal.Held;
            reason = Marshal.GetPInvokeErrorMessage(errno);
            return null;
        }
        return new DataDirectoryLock(path, null, fd);
    }

    /// <summary>Lets go of the lock (closing the file drops it).</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
        // Closing drops the lock even when close reports an error, so there is nothing to do about one.
        if (_descriptor >= 0) _ = Close(_descriptor);
        _descriptor = -1;
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags, int mode);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
}
