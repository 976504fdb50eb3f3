using static RicochetRun.Platform.Analytics.ProgressionStatus;

namespace RicochetRun.Game.Tests.Flow.Robustness;

/// <summary>
/// A run stopped dead at each step between a level's end and its event in the store: the data directory is
/// copied at that instant (what a kill leaves on the disk), the run quits, the copy is put back, and the next
/// launch must play the right level with exactly one complete or fail for the attempt in the store.
/// </summary>
public sealed class OutcomeCrashTests : IDisposable
{
    private readonly DataDirectory _dir = DataDirectory.CreateTemporary("ricochet-outcome-crash");

    public void Dispose() => Directory.Delete(_dir.Path, recursive: true);

    public enum StoppedAt
    {
        /// <summary>The end panel shows; no button was pressed (a quit, or a kill).</summary>
        EndPanel,
        /// <summary>The next-level button has moved the counter on, scene end has not run yet.</summary>
        CounterMoved,
        /// <summary>The button has reported the outcome; its event is still in memory.</summary>
        Reported,
        /// <summary>The event is in the store; the kept outcome is not yet dropped.</summary>
        Stored,
        /// <summary>Nothing was stopped: the button was pressed, the next level started and the game quit.</summary>
        NotStopped,
    }

    [Theory]
    [InlineData(true, StoppedAt.EndPanel)]
    [InlineData(true, StoppedAt.CounterMoved)]
    [InlineData(true, StoppedAt.Reported)]
    [InlineData(true, StoppedAt.Stored)]
    [InlineData(true, StoppedAt.NotStopped)]
    [InlineData(false, StoppedAt.EndPanel)]
    [InlineData(false, StoppedAt.Reported)]
    [InlineData(false, StoppedAt.Stored)]
    [InlineData(false, StoppedAt.NotStopped)]
    public void AfterAStopAnywhere_TheNextLaunchPlaysTheRightLevel_WithOneOutcomeInTheStore(bool won, StoppedAt stop)
    {
        Dictionary<string, byte[]>? disk;
        using (var run = new AnalyticsPlaythrough(_dir))
        {
            run.LaunchToFirstLevel();
            Assert.True(run.Analytics.Flush());
            if (won) EventManager.WinEvent();
            else EventManager.LoseEvent();
            Assert.True(File.Exists(_dir.Combine(LevelOutcomes.FileName)), "the outcome was not kept when the level ended");
            if (stop == StoppedAt.CounterMoved) PreferenceManager.instance!.AdvanceLevel();
            if (stop >= StoppedAt.Reported)
            {
                if (won) PreferenceManager.instance!.AdvanceLevel();
                EventManager.SceneEndEvent();
            }
            if (stop == StoppedAt.Stored) Assert.True(run.Analytics.Flush());
            if (stop == StoppedAt.NotStopped) run.Frames(3);
            disk = stop == StoppedAt.NotStopped ? null : Snapshot();
        }
        if (disk is not null) Restore(disk);

        using var next = new AnalyticsPlaythrough(_dir);
        next.LaunchToFirstLevel();
        next.Frames(1);

        int level = won ? 2 : 1;
        Assert.Equal(level, next.Engine.Preferences.GetInt(PreferenceManager.CurrentLevelKey, 1));
        Assert.Equal(AnalyticsPlaythrough.LevelSceneIndex + level - 1, next.ActiveScene);
        var events = next.StoredEvents();
        // Once the next level had started before the stop, its own start is in the store too.
        var expected = new List<(RicochetRun.Platform.Analytics.ProgressionStatus, string)> { (Start, "Level_001"), won ? (Complete, "Level_002") : (Fail, "Level_001") };
        if (stop == StoppedAt.NotStopped) expected.Add((Start, $"Level_00{level}"));
        expected.Add((Start, $"Level_00{level}"));
        Assert.Equal(expected, events);
        // The outcome ends the attempt it belongs to, in whichever run it reached the store.
        using (var store = RicochetRun.Platform.Analytics.AnalyticsStore.OpenExisting(next.Analytics.StorePath!))
        {
            var rows = store.ReadEvents();
            Assert.Equal(rows[0].Event.EventId, rows[1].Event.Attempt);
            Assert.Equal(1, rows[1].Event.Details?.PlayedLevel);
        }
        next.Frames(1);
        Assert.False(File.Exists(_dir.Combine(LevelOutcomes.FileName)), "the outcome outlived its event's arrival in the store");
        Assert.Empty(next.Log.Messages(LogLevel.Warning));
        Assert.Equal(0, next.Log.Count(LogLevel.Error));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStopAfterTheDecidingHouse_BeforeTheEndPanel_KeepsTheOutcome(bool won)
    {
        Dictionary<string, byte[]> disk;
        using (var run = new AnalyticsPlaythrough(_dir))
        {
            run.LaunchToFirstLevel();
            Assert.True(run.Analytics.Flush());
            bool raised = false;
            void OnEnd() => raised = true;
            EventManager.OnWin += OnEnd;
            EventManager.OnLose += OnEnd;
            var bot = new AutoplayBot(careless: !won);
            var decided = () => run.Engine.FindObjectOfType<WinState>() is { IsDecided: true };
            for (int i = 0; i < 60 * 60 && !decided(); i++) run.Engine.RunFrame(AnalyticsPlaythrough.FrameTime, bot.NextFrame(run.Engine));
            Assert.True(decided(), "no house decided the level");
            run.Frames(10);
            Assert.False(raised, "the end panel came too soon for the stop to fall before it");
            disk = Snapshot();
            EventManager.OnWin -= OnEnd;
            EventManager.OnLose -= OnEnd;
        }
        Restore(disk);

        using var next = new AnalyticsPlaythrough(_dir);
        next.LaunchToFirstLevel();
        Assert.Equal(won ? 2 : 1, next.Engine.Preferences.GetInt(PreferenceManager.CurrentLevelKey, 1));
        Assert.Equal([(Start, "Level_001"), won ? (Complete, "Level_002") : (Fail, "Level_001"), (Start, won ? "Level_002" : "Level_001")], next.StoredEvents());
    }

    [Fact]
    public void AnOutcomeReportedAndQuit_LeavesNothingKept_WhicheverModuleCameFirst()
    {
        // No analytics module of the host's: the game's own parts make theirs when they first need one.
        var w = new GameWorld(new SceneBuildList([new SceneDefinition("level", _ => SceneSpine.Create(SceneTypes.Game))]), _dir).Started();
        EventManager.WinEvent();
        UIManager.instance!.nexLevelButton.Click();
        w.Frames(2);
        GameWorld.EndPrevious();
        Assert.False(File.Exists(_dir.Combine(LevelOutcomes.FileName)));
    }

    [Fact]
    public void ARestartedLevel_ReportsNoFail_NowOrAtTheNextLaunch()
    {
        using (var run = new AnalyticsPlaythrough(_dir))
        {
            run.LaunchToFirstLevel();
            run.LoseAndPressRestart();
        }
        using var next = new AnalyticsPlaythrough(_dir);
        next.LaunchToFirstLevel();
        Assert.DoesNotContain(next.StoredEvents(), e => e.Status != Start);
    }

    [Fact]
    public void AWriteOfTheOutcomesCutShort_LeavesNothingAfterTheNextLaunch()
    {
        var leftover = _dir.Combine(LevelOutcomes.FileName + ".0123abcd.tmp");
        File.WriteAllText(leftover, "{ \"Version\": 1, \"Outc");
        using var run = new AnalyticsPlaythrough(_dir);
        run.LaunchToFirstLevel();
        Assert.False(File.Exists(leftover));
        Assert.Empty(run.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ADamagedOutcomeFile_IsSetAside_WithAWarning_AndTheGamePlaysOn()
    {
        File.WriteAllText(_dir.Combine(LevelOutcomes.FileName), "{ \"Version\": 1, \"Outcomes\": [ { \"Level\": ");
        using var run = new AnalyticsPlaythrough(_dir);
        run.LaunchToFirstLevel();
        Assert.Single(run.Log.Messages(LogLevel.Warning), m => m.Contains("set aside", StringComparison.Ordinal));
        Assert.True(File.Exists(_dir.Combine(LevelOutcomes.FileName + ".damaged")));
        Assert.Equal(AnalyticsPlaythrough.LevelSceneIndex, run.ActiveScene);
    }

    private Dictionary<string, byte[]> Snapshot() =>
        Directory.GetFiles(_dir.Path).ToDictionary(p => Path.GetFileName(p), File.ReadAllBytes);

    private void Restore(Dictionary<string, byte[]> disk)
    {
        foreach (var f in Directory.GetFiles(_dir.Path)) File.Delete(f);
        foreach (var (name, bytes) in disk) File.WriteAllBytes(_dir.Combine(name), bytes);
    }
}
