using System.Text.Json;
using RicochetRun.Platform.Logging;

namespace RicochetRun.Platform.Storage;

/// <summary>
/// Integer values by key, kept in <c>preferences.json</c> in the data directory. Read once at start and
/// written atomically on every change. A damaged file is set aside with a warning and defaults are used;
/// a write that fails keeps the value in memory and warns once, so the game goes on. A directory in the
/// file's place is reported at start, since no write can succeed while it is there.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly EngineLog _log;
    private readonly string? _path;
    private readonly SaveProblems? _problems;
    private bool _writeWarned;

    /// <summary>Preferences that live only in memory (nothing is read or written).</summary>
    public Preferences(EngineLog log)
    {
        _log = log;
    }

    public Preferences(DataDirectory directory, EngineLog log, SaveProblems? problems = null)
    {
        ArgumentNullException.ThrowIfNull(directory);
        _log = log;
        _problems = problems;
        _path = directory.Combine(FileName);
        Load();
    }

    public string? FilePath => _path;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value && _path is not null && File.Exists(_path)) return;
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    private void Load()
    {
        if (_path is null) return;
        AtomicFile.RemoveLeftovers(_path);
        if (Directory.Exists(_path))
        {
            // Left where it is: it is nobody's damaged file, and the player may want what is in it.
            _writeWarned = true;
            _log.Warning($"Preferences file {_path} is a directory, not a file; using defaults, and nothing set from now on will be saved.");
            _problems?.Report(nameof(Preferences), "preferences.json is a folder");
            return;
        }
        if (!File.Exists(_path)) return;
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(_path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Preferences could not be read ({e.Message}); using defaults.");
            return;
        }
        try
        {
            var parsed = JsonSerializer.Deserialize<Dictionary<string, int>>(bytes)
                ?? throw new JsonException("the file holds null");
            foreach (var (k, v) in parsed) _values[k] = v;
        }
        catch (JsonException e)
        {
            var aside = AtomicFile.SetAside(_path);
            _log.Warning(aside is null
                ? $"Preferences file {_path} is damaged ({e.Message}) and could not be moved; using defaults."
                : $"Preferences file {_path} is damaged ({e.Message}); set aside as {aside}; using defaults.");
        }
    }

    private void Save()
    {
        if (_path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            var sorted = new SortedDictionary<string, int>(_values, StringComparer.Ordinal);
            AtomicFile.WriteAllBytes(_path, JsonSerializer.SerializeToUtf8Bytes(sorted, JsonOptions));
            _writeWarned = false;
            _problems?.Clear(nameof(Preferences));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Directory.Exists(_path)) _problems?.Report(nameof(Preferences), "preferences.json is a folder");
            else _problems?.Report(nameof(Preferences), SaveProblems.Describe(e));
            if (_writeWarned) return;
            _writeWarned = true;
            _log.Warning($"Preferences could not be saved ({e.Message}); keeping them in memory.");
        }
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };
}
