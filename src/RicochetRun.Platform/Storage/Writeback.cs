using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace RicochetRun.Platform.Storage;

/// <summary>
/// Asks the kernel to start writing a range of a file to the disk now, without waiting for it, so that the flush to
/// the disk that ends an atomic write finds most of the file written already instead of starting all of it then.
/// Linux only; elsewhere, or where the kernel refuses the call, it does nothing and the flush does all the work.
/// </summary>
public static class Writeback
{
    private const uint SyncFileRangeWrite = 2;
    private const int NoSuchCall = 38;
    private const int NotSupported = 95;
    private const int InvalidArgument = 22;

    private static volatile bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Starts the writing of <paramref name="count"/> bytes from <paramref name="offset"/>; never blocks on the disk's completion, never throws.</summary>
    public static void Start(SafeFileHandle file, long offset, long count)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (_unavailable || count <= 0 || file.IsClosed) return;
        bool added = false;
        try
        {
            file.DangerousAddRef(ref added);
            if (SyncFileRange((int)file.DangerousGetHandle(), offset, count, SyncFileRangeWrite) != 0
                && Marshal.GetLastPInvokeError() is NoSuchCall or NotSupported or InvalidArgument)
                _unavailable = true;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            _unavailable = true;
        }
        finally
        {
            if (added) file.DangerousRelease();
        }
    }

    [DllImport("libc", EntryPoint = "sync_file_range", SetLastError = true)]
    private static extern int SyncFileRange(int fd, long offset, long nbytes, uint flags);
}
