using System.Security.Cryptography;
using System.Text;

namespace RicochetRun.Platform.Storage;

/// <summary>
/// Replaces a file so that a crash at any instant leaves either the old content or the new one: write a
/// temporary file beside it, flush it to the disk, and rename it over the target.
/// </summary>
/// <remarks>
/// Every write gets a temporary name of its own, created exclusively: two writers of the same file never write into
/// one temporary file, and an entry planted at a temporary name (a symlink to a file elsewhere) is never followed.
/// The rename replaces whatever is at the target's name, a symlink included, without writing through it.
/// </remarks>
public static class AtomicFile
{
    /// <summary>The longest file name, in bytes of UTF-8, that the file systems the game runs on accept.</summary>
    public const int MaxNameBytes = 255;

    private const string TempSuffix = ".tmp";
    private const int UniqueChars = 8;

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        var temp = TempPathFor(path);
        try
        {
            using (var fs = CreateExclusive(temp))
            {
                fs.Write(content);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void WriteAllText(string path, string content) =>
        WriteAllBytes(path, Encoding.UTF8.GetBytes(content));

    /// <summary>
    /// A new temporary name beside <paramref name="path"/>, <c>NAME.XXXXXXXX.tmp</c>, for one write; a leftover one
    /// is a write that never finished. The name is shortened, if need be, to fit <see cref="MaxNameBytes"/>.
    /// </summary>
    public static string TempPathFor(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var suffix = "." + RandomNumberGenerator.GetHexString(UniqueChars, lowercase: true) + TempSuffix;
        var name = FitBytes(Path.GetFileName(path), MaxNameBytes - suffix.Length);
        return Path.Combine(Path.GetDirectoryName(path) ?? "", name + suffix);
    }

    /// <summary>
    /// Creates <paramref name="path"/> for writing (and reading back), failing if anything is there already: a
    /// file, a directory or a symlink, dangling or not, is never opened or followed. With
    /// <paramref name="ownerOnly"/> the file is readable by its owner alone.
    /// </summary>
    public static FileStream CreateExclusive(string path, bool ownerOnly = false)
    {
        var options = new FileStreamOptions
        {
            Mode = FileMode.CreateNew,
            Access = FileAccess.ReadWrite,
            Share = FileShare.None,
            BufferSize = 0,
        };
        if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        return new FileStream(path, options);
    }

    /// <summary>
    /// Removes whatever is at <paramref name="path"/> without following it: a file or a symlink goes, an empty
    /// directory goes. True when nothing is left there.
    /// </summary>
    public static bool RemoveEntry(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (UnauthorizedAccessException) when (Directory.Exists(path) && new DirectoryInfo(path).LinkTarget is null)
        {
            try
            {
                Directory.Delete(path, recursive: false);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Removes the temporary files that writes of <paramref name="path"/> left behind when they were cut short. One
    /// that a writer still holds open (another process on the same directory) is a write under way and stays.
    /// </summary>
    public static void RemoveLeftovers(string path)
    {
        var directory = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(directory) || !Directory.Exists(directory)) return;
        var name = Path.GetFileName(path);
        int uniqueLength = 1 + UniqueChars + TempSuffix.Length;
        var stem = FitBytes(name, MaxNameBytes - uniqueLength);
        try
        {
            foreach (var leftover in Directory.EnumerateFileSystemEntries(directory, stem + ".*" + TempSuffix))
            {
                var n = Path.GetFileName(leftover);
                if (n.Length == stem.Length + uniqueLength && !IsHeld(leftover)) RemoveEntry(leftover);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A directory that cannot be listed holds nothing this game can clean.
        }
        // Earlier builds wrote beside the target under one fixed name.
        if (File.Exists(path + TempSuffix)) RemoveEntry(path + TempSuffix);
    }

    /// <summary>True when a writer holds <paramref name="path"/>: its exclusive handle refuses a second one.</summary>
    private static bool IsHeld(string path)
    {
        // A link is nobody's write under way, whatever it points at.
        if (new FileInfo(path).LinkTarget is not null) return false;
        try
        {
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
            return false;
        }
        catch (IOException e) when (e is not FileNotFoundException)
        {
            return true;
        }
        catch (Exception e) when (e is FileNotFoundException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Moves a damaged file out of the way under a name that says so (never overwriting an earlier one)
    /// and returns the new path, or null if it could not be moved.
    /// </summary>
    public static string? SetAside(string path)
    {
        for (int i = 0; i < 1000; i++)
        {
            var target = i == 0 ? path + ".damaged" : $"{path}.damaged.{i}";
            if (Path.Exists(target)) continue;
            try
            {
                File.Move(path, target);
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
        return null;
    }

    /// <summary>The longest start of <paramref name="name"/> whose UTF-8 form fits <paramref name="maxBytes"/>.</summary>
    private static string FitBytes(string name, int maxBytes)
    {
        if (Encoding.UTF8.GetByteCount(name) <= maxBytes) return name;
        int end = name.Length;
        while (end > 0 && Encoding.UTF8.GetByteCount(name.AsSpan(0, end)) > maxBytes) end--;
        if (end > 0 && char.IsHighSurrogate(name[end - 1])) end--;
        return name[..end];
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
