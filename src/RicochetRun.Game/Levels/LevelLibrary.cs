namespace RicochetRun.Game.Levels;

/// <summary>The level files the game ships, in build order: one game scene per file, sorted by file name.</summary>
public static class LevelLibrary
{
    public const string FilePattern = "*.json";

    /// <summary>Where the build puts the level files, beside the program.</summary>
    public static string ShippedDirectory => Path.Combine(AppContext.BaseDirectory, "Levels");

    /// <summary>The shipped files, sorted by name; empty when the folder is missing.</summary>
    public static IReadOnlyList<string> ShippedFiles() => FilesIn(ShippedDirectory);

    /// <summary>
    /// A short fingerprint of level files, names and contents in order: two builds that play the same levels give the
    /// same one. Files that cannot be read count as empty.
    /// </summary>
    public static string Fingerprint(IReadOnlyList<string> files)
    {
        using var hash = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.SHA256);
        foreach (var file in files)
        {
            hash.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetFileName(file) + "\0"));
            try
            {
                hash.AppendData(File.ReadAllBytes(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
            hash.AppendData([0]);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset(), 0, 8);
    }

    public static IReadOnlyList<string> FilesIn(string directory)
    {
        if (!Directory.Exists(directory)) return [];
        var files = Directory.GetFiles(directory, FilePattern);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }
}
