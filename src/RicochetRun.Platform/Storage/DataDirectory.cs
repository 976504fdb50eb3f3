namespace RicochetRun.Platform.Storage;

/// <summary>
/// The game's persistent data directory: <c>--data-dir</c>, else <c>RICOCHET_DATA_DIR</c>, else
/// <c>$XDG_DATA_HOME/ricochet-run</c>, else <c>~/.local/share/ricochet-run</c>.
/// </summary>
public sealed class DataDirectory
{
    public const string EnvironmentVariable = "RICOCHET_DATA_DIR";

    public DataDirectory(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) throw new ArgumentException("The data directory path is empty.", nameof(path));
        Path = System.IO.Path.GetFullPath(path);
    }

    public string Path { get; }

    /// <summary>Resolves the directory from the command line's value, the environment and the XDG rules.</summary>
    public static DataDirectory Resolve(string? commandLineValue, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(commandLineValue)) return new DataDirectory(commandLineValue);
        var fromEnv = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnv)) return new DataDirectory(fromEnv);
        var xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg)) return new DataDirectory(System.IO.Path.Combine(xdg, "ricochet-run"));
        var home = environment("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return new DataDirectory(System.IO.Path.Combine(home, ".local", "share", "ricochet-run"));
    }

    /// <summary>A fresh, empty directory under the system's temporary folder (for tests and tools).</summary>
    public static DataDirectory CreateTemporary(string prefix = "ricochet-test")
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"{prefix}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        return new DataDirectory(path);
    }

    /// <summary>Joins a file name to the directory. The name must stay inside it.</summary>
    public string Combine(string fileName)
    {
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(Path, fileName));
        var root = Path.EndsWith(System.IO.Path.DirectorySeparatorChar) ? Path : Path + System.IO.Path.DirectorySeparatorChar;
        if (!full.StartsWith(root, StringComparison.Ordinal))
            throw new ArgumentException($"'{fileName}' would leave the data directory.", nameof(fileName));
        return full;
    }

    /// <summary>Creates the directory if it is missing; false (with no exception) when that is not possible.</summary>
    public bool TryEnsureExists()
    {
        try
        {
            Directory.CreateDirectory(Path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public override string ToString() => Path;
}
