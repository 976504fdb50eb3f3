using System.Runtime.InteropServices;
using RicochetRun.Platform.Storage;

namespace RicochetRun.Platform.Analytics.Internal;

/// <summary>
/// Which file a path names right now: the device and inode on Linux, where a file can be deleted or replaced
/// under an open connection and writes would go on into the old one unseen. Elsewhere only whether it exists
/// (Windows does not let an open file be deleted or replaced).
/// </summary>
internal readonly record struct FileIdentity(ulong Device, ulong Inode)
{
    // Room for struct stat on every 64-bit Linux; st_dev and st_ino are its first two 64-bit fields on x86-64
    // and on the generic layout that arm64 uses.
    private const int StatBufferSize = 256;

    private static bool _statMissing;

    /// <summary>
    /// The identity of the file at <paramref name="path"/>: null when nothing is there, and
    /// <see cref="Unknown"/> where the platform gives none.
    /// </summary>
    public static FileIdentity? Of(string path)
    {
        if (!File.Exists(path)) return null;
        if (!OperatingSystem.IsLinux() || Volatile.Read(ref _statMissing)) return Unknown;
        var buffer = new byte[StatBufferSize];
        try
        {
            if (Stat(NativePath.Of(path), buffer) != 0) return File.Exists(path) ? Unknown : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without this entry point (or not named libc.so.6): fall back to existence alone.
            Volatile.Write(ref _statMissing, true);
            return Unknown;
        }
        return new FileIdentity(BitConverter.ToUInt64(buffer, 0), BitConverter.ToUInt64(buffer, 8));
    }

    /// <summary>A file that exists but whose identity the platform does not tell.</summary>
    public static FileIdentity Unknown => default;

    /// <summary>Whether <paramref name="now"/> is not the file that was there when <paramref name="opened"/> was taken.</summary>
    public static bool HasMoved(FileIdentity opened, FileIdentity? now) =>
        now is not FileIdentity current || (opened != Unknown && current != Unknown && current != opened);

    [DllImport("libc.so.6", EntryPoint = "stat", SetLastError = true)]
    private static extern int Stat(byte[] path, [Out] byte[] buffer);
}
