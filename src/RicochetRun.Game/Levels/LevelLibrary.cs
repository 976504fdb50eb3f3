namespace RicochetRun.Game.Levels;

/// <summary>The level files the game ships, in build order: one game scene per file, sorted by file name.</summary>
public static class LevelLibrary
{
    public const string FilePattern = "*.json";

    /// <summary>Where the build puts the level files, beside the program.</summary>
    public static string ShippedDirectory => Path.Combine(AppContext.BaseDirectory, "Levels");

    /// <summary>The shipped files, sorted by name; empty when the folder is missing.</summary>
    public static IReadOnlyList<string> ShippedFiles() => FilesIn(ShippedDirectory);

    public static IReadOnlyList<string> FilesIn(string directory)
    {
        if (!Directory.Exists(directory)) return [];
        var files = Directory.GetFiles(directory, FilePattern);
        Array.Sort(files, StringComparer.Ordinal);
        return files;
    }
}
