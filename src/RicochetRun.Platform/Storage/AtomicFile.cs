namespace RicochetRun.Platform.Storage;

/// <summary>
/// Replaces a file so that a crash at any instant leaves either the old content or the new one: write a
/// temporary file beside it, flush it to the disk, and rename it over the target.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        var temp = TempPathFor(path);
        try
        {
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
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
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(content));

    /// <summary>The temporary name used beside <paramref name="path"/>; a leftover one is a write that never finished.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>
    /// Moves a damaged file out of the way under a name that says so (never overwriting an earlier one)
    /// and returns the new path, or null if it could not be moved.
    /// </summary>
    public static string? SetAside(string path)
    {
        for (int i = 0; i < 1000; i++)
        {
            var target = i == 0 ? path + ".damaged" : $"{path}.damaged.{i}";
            if (File.Exists(target)) continue;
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
