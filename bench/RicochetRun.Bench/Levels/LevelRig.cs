using RicochetRun.Desktop.Hosting;
using RicochetRun.Game.Levels;
using RicochetRun.Platform;
using RicochetRun.Platform.Analytics;
using RicochetRun.Platform.Logging;
using RicochetRun.Platform.Storage;

namespace RicochetRun.Bench.Levels;

/// <summary>
/// An engine set up as the game's own session sets it up (the analytics module, the sound, the loading bar's
/// frames, a data directory for the preferences), but with a build of the logo, the loading scene and one level file only: the
/// game's level counter then always leads back to that level, so a win or a loss is followed by the same level again.
/// </summary>
public static class LevelRig
{
    /// <summary>The build index of the one level in the build.</summary>
    public const int LevelIndex = SceneSystem.FirstGameSceneIndex;

    /// <param name="levelFile">The level to build.</param>
    /// <param name="data">The temporary data directory, for <see cref="Dispose"/>.</param>
    /// <param name="sound">Give the engine the game's sound, as the game does; false for the comparison without it.</param>
    /// <param name="log">Which of the game's log sinks the engine writes to.</param>
    public static Engine Create(string levelFile, out DataDirectory data, bool sound = true, LevelPlay.LogSinks log = LevelPlay.LogSinks.None)
    {
        data = DataDirectory.CreateTemporary("ricochet-bench");
        // The game's sinks: stderr (run the bench with 2>/dev/null, or to a file, to keep the terminal out of it)
        // and the rotating file in the data directory.
        var minimum = log == LevelPlay.LogSinks.GameDebug ? LogLevel.Debug : LogLevel.Info;
        ILogSink[] sinks = log == LevelPlay.LogSinks.None
            ? []
            : [new TextWriterLogSink(Console.Error, minimum), new RotatingFileLogSink(data.Path, minimum: minimum)];
        var engine = new Engine(new EngineOptions
        {
            Scenes = GameBuild.CreateBuildList([levelFile]),
            DataDirectory = data,
            Seed = 7,
            AsyncLoadFrames = GameSession.LoadingBarFrames,
            LogSinks = sinks,
        });
        // Never exports: the options from an empty environment keep every event in the data directory.
        engine.AddModule(new GameAnalytics(AnalyticsOptions.FromEnvironment(null, _ => null)));
        if (sound) GameAudio.Attach(engine);
        return engine;
    }

    public static void Dispose(Engine engine, DataDirectory data)
    {
        engine.Quit();
        try
        {
            Directory.Delete(data.Path, recursive: true);
        }
        catch (IOException)
        {
            // The analytics writer may still hold its file for a moment; a leftover temporary folder is harmless.
        }
    }

    public static IReadOnlyList<string> ShippedLevels()
    {
        var files = LevelLibrary.ShippedFiles();
        if (files.Count == 0) throw new InvalidOperationException($"No level files under {LevelLibrary.ShippedDirectory}.");
        return files;
    }
}
