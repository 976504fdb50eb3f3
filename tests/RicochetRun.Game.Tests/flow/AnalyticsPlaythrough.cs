using Microsoft.Extensions.Time.Testing;
using RicochetRun.Platform.Analytics;

namespace RicochetRun.Game.Tests.Flow;

/// <summary>
/// The game's own build list on a headless engine whose analytics work only when flushed, so that a test
/// reads the store at moments of its choosing. The end-screen buttons are played the way they act: the
/// next-level button raises the counter and then scene end; the lose button raises scene end alone.
/// </summary>
internal sealed class AnalyticsPlaythrough : IDisposable
{
    public const float FrameTime = 1f / 60f;
    public const int LevelSceneIndex = SceneSystem.FirstGameSceneIndex;

    public AnalyticsPlaythrough(DataDirectory directory, int? level = null)
    {
        // Its singletons are static: a game left running by an earlier test would answer for this one.
        GameWorld.EndPrevious();
        Directory = directory;
        Engine = new Engine(new EngineOptions { Scenes = GameBuild.CreateBuildList(), DataDirectory = directory, LogSinks = [Log] });
        Analytics = new GameAnalytics(new AnalyticsOptions { RunInBackground = false, Time = Clock });
        Engine.AddModule(Analytics);
        if (level is int l) Engine.Preferences.SetInt(PreferenceManager.CurrentLevelKey, l);
    }

    public DataDirectory Directory { get; }

    public Engine Engine { get; }

    public GameAnalytics Analytics { get; }

    public MemoryLogSink Log { get; } = new();

    /// <summary>Moves only when the test advances it.</summary>
    public FakeTimeProvider Clock { get; } = new(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero));

    public int ActiveScene => Engine.ActiveScene.BuildIndex;

    /// <summary>Launches at the logo scene and plays until the first game scene has started.</summary>
    public void LaunchToFirstLevel()
    {
        Engine.Start();
        RunUntil(() => ActiveScene >= LevelSceneIndex && Engine.Time.FrameCount > 0);
        Frames(1);
    }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Engine.RunFrame(FrameTime);
    }

    public void RunUntil(Func<bool> done, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !done(); i++) Engine.RunFrame(FrameTime);
        Assert.True(done(), "The scenario did not happen within the frame budget.");
    }

    public void WinAndPressNextLevel()
    {
        EventManager.WinEvent();
        PreferenceManager.instance!.AdvanceLevel();
        EventManager.SceneEndEvent();
        Frames(2);
    }

    public void LoseAndPressLeave()
    {
        EventManager.LoseEvent();
        EventManager.SceneEndEvent();
        Frames(2);
    }

    public void LoseAndPressRestart()
    {
        EventManager.LoseEvent();
        SceneSystem.instance!.RestartGame();
        Frames(2);
    }

    /// <summary>Writes what the game sent and reads the store back.</summary>
    public List<(ProgressionStatus Status, string Name)> StoredEvents() => StoredEvents(Analytics);

    /// <summary>Writes what <paramref name="analytics"/> was sent and reads its store back, status and name of each event.</summary>
    public static List<(ProgressionStatus Status, string Name)> StoredEvents(GameAnalytics analytics) =>
        [.. StoredRows(analytics).Select(e => (e.Status, e.Progression))];

    /// <summary>Writes what <paramref name="analytics"/> was sent and reads its store back, every column.</summary>
    public static List<AnalyticsEvent> StoredRows(GameAnalytics analytics)
    {
        Assert.True(analytics.Flush(), "Some events could not be written.");
        using var store = AnalyticsStore.OpenExisting(analytics.StorePath!);
        return [.. store.ReadEvents().Select(r => r.Event)];
    }

    public List<AnalyticsEvent> StoredRows() => StoredRows(Analytics);

    public List<string> EventLines() => [.. Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Event Debug", StringComparison.Ordinal))];

    /// <summary>Quits the engine (every scene object is destroyed, so the statics let go of it) and shuts the SDK down.</summary>
    public void Dispose()
    {
        Engine.Quit();
        Analytics.Dispose();
    }
}

