using RicochetRun.Platform;
using RicochetRun.Platform.Analytics;
using RicochetRun.Platform.Logging;
using RicochetRun.Platform.Storage;

namespace RicochetRun.Desktop.Hosting;

/// <summary>Makes the engine for a run of the game from the command line's options.</summary>
public static class GameSession
{
    public const int LoadingBarFrames = 30;

    /// <param name="options">The command line's choices.</param>
    /// <param name="extraSinks">More places for the log (tests pass a memory sink).</param>
    /// <param name="quiet">Only warnings and errors reach stderr (long tool runs); the log file still gets every line.</param>
    public static Engine CreateEngine(GameOptions options, IEnumerable<ILogSink>? extraSinks = null, bool quiet = false)
    {
        var dataDir = DataDirectory.Resolve(options.DataDir);
        var sinks = new List<ILogSink> { new TextWriterLogSink(Console.Error, quiet ? LogLevel.Warning : LogLevel.Info) };
        if (dataDir.TryEnsureExists()) sinks.Add(new RotatingFileLogSink(dataDir.Path));
        if (extraSinks is not null) sinks.AddRange(extraSinks);
        var engine = new Engine(new EngineOptions
        {
            Scenes = options.Scene is string scene ? SceneCatalog.BuildList(scene) : GameBuild.CreateBuildList(),
            DataDirectory = dataDir,
            Seed = options.Seed,
            LogSinks = sinks,
            // Half a second, so that the loading bar is seen filling rather than flashing by.
            AsyncLoadFrames = LoadingBarFrames,
        });
        engine.Log.Info($"Data directory {dataDir.Path}");
        // Export only when RICOCHET_ANALYTICS_ENDPOINT is set; otherwise the events stay in the data directory.
        engine.AddModule(new GameAnalytics(AnalyticsOptions.FromEnvironment()));
        if (options.Level is int level) engine.Preferences.SetInt(PreferenceManager.CurrentLevelKey, level);
        return engine;
    }
}
