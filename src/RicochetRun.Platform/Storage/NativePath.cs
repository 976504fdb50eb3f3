using System.Text;

namespace RicochetRun.Platform.Storage;

/// <summary>
/// A path as the C library takes it: UTF-8 bytes ending in a zero. Passed as bytes, the path crosses into native
/// code exactly as the file system stores it, with no string marshalling left to a platform default.
/// </summary>
internal static class NativePath
{
    public static byte[] Of(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Contains('\0', StringComparison.Ordinal)) throw new ArgumentException("A path holds no zero character.", nameof(path));
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }
}
