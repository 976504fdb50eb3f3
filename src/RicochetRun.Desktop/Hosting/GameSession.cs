using RicochetRun.Platform;
using RicochetRun.Platform.Analytics;
using RicochetRun.Platform.Logging;
using RicochetRun.Platform.Storage;

namespace RicochetRun.Desktop.Hosting;

/// <summary>
/// One run of the game from the command line's options: the data directory, locked for the run, the log's sinks
/// and the engine. Disposing it quits the engine if nothing did, closes the log file, lets go of the lock and
/// removes a temporary data directory.
/// </summary>
public sealed class GameSession : IDisposable
{
    public const int LoadingBarFrames = 30;

    private readonly DataDirectoryLock? _lock;
    private readonly RotatingFileLogSink? _file;
    private readonly bool _temporary;

    private GameSession(Engine engine, DataDirectoryLock? directoryLock, RotatingFileLogSink? file, bool temporary)
    {
        Engine = engine;
        _lock = directoryLock;
        _file = file;
        _temporary = temporary;
    }

    public Engine Engine { get; }

    /// <summary>
    /// Opens a session, or returns null with the one line to print when another game holds the data directory.
    /// A replay without <c>--data-dir</c> plays in a temporary data directory, so that it never touches the
    /// player's own progress or analytics; <paramref name="temporaryData"/> asks for one in any case.
    /// </summary>
    /// <param name="options">The command line's choices.</param>
    /// <param name="problem">Why no session was opened.</param>
    /// <param name="extraSinks">More places for the log (tests pass a memory sink).</param>
    /// <param name="quiet">Only warnings and errors reach stderr (long tool runs); the log file still gets the lines of the options' level.</param>
    /// <param name="temporaryData">Play in a fresh temporary data directory, removed with the session.</param>
    public static GameSession? Open(GameOptions options, out string? problem, IEnumerable<ILogSink>? extraSinks = null, bool quiet = false, bool temporaryData = false)
    {
        problem = null;
        // A replay, and a level file tried out, never touch the player's own progress or analytics.
        bool temporary = temporaryData || ((options.Replay is not null || options.LevelFile is not null) && options.DataDir is null);
        var dataDir = temporary ? DataDirectory.CreateTemporary("ricochet-run") : DataDirectory.Resolve(options.DataDir);
        bool exists = dataDir.TryEnsureExists();
        DataDirectoryLock? held = null;
        string? unlocked = null;
        if (exists)
        {
            held = DataDirectoryLock.TryAcquire(dataDir, out var refusal, out var reason);
            if (held is null && refusal == DataDirectoryLock.Refusal.Held)
            {
                problem = $"Another game is running on the data directory {dataDir.Path}: close it, or give this one its own with --data-dir DIR.";
                return null;
            }
            if (held is null) unlocked = reason;
        }

        var logLevel = options.LogLevel;
        var sinks = new List<ILogSink> { new TextWriterLogSink(Console.Error, quiet && logLevel < LogLevel.Warning ? LogLevel.Warning : logLevel) };
        var file = exists ? new RotatingFileLogSink(dataDir.Path, minimum: logLevel) : null;
        if (file is not null) sinks.Add(file);
        if (extraSinks is not null) sinks.AddRange(extraSinks);
        var engine = new Engine(new EngineOptions
        {
            Scenes = options.Scene is string scene ? SceneCatalog.BuildList(scene)
                : options.LevelFile is string levelFile ? GameBuild.CreateBuildList([levelFile])
                : GameBuild.CreateBuildList(),
            DataDirectory = dataDir,
            Seed = options.Seed,
            LogSinks = sinks,
            // Half a second, so that the loading bar is seen filling rather than flashing by.
            AsyncLoadFrames = LoadingBarFrames,
        });
        engine.Log.Info(temporary ? $"Data directory {dataDir.Path} (temporary, removed at the end)" : $"Data directory {dataDir.Path}");
        if (unlocked is not null) engine.Log.Warning($"The data directory {dataDir.Path} cannot be locked ({unlocked}); a second game on it would not be stopped.");
        // Export only when RICOCHET_ANALYTICS_ENDPOINT is set; otherwise the events stay in the data directory.
        engine.AddModule(new GameAnalytics(AnalyticsOptions.FromEnvironment(programVersion: ProgramVersion.Text)));
        GameAudio.Attach(engine);
        // An outcome the last run left is settled first, so that --level has the last word on the counter.
        engine.GetOrAddModule<LevelOutcomes>().PrepareLaunch();
        if (options.Level is int level) engine.Preferences.SetInt(PreferenceManager.CurrentLevelKey, level);
        return new GameSession(engine, held, file, temporary);
    }

    public void Dispose()
    {
        if (!Engine.IsQuitting) Engine.Quit();
        _file?.Dispose();
        _lock?.Dispose();
        if (_temporary && Engine.DataDirectory is { } dir)
        {
            try
            {
                Directory.Delete(dir.Path, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"The temporary data directory {dir.Path} could not be removed: {e.Message}");
            }
        }
    }
}
