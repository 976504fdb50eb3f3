/*
 * Plays the built game through AnalyticsPlaythrough and checks which progression events reach the
 * store, in what order and under which level name. Each run is built over the test's temporary
 * directory, with an optional starting level written before the engine starts, and is then driven
 * by frames and simulated button presses. Results are read back in two ways that must agree: the
 * stored rows, which flush the analytics first, and the Event Debug lines in the log. Runs must be
 * disposed before the directory is deleted, which their using scopes ensure.
 */
using RicochetRun.Platform.Analytics;
using static RicochetRun.Platform.Analytics.ProgressionStatus;

namespace RicochetRun.Game.Tests.Flow.Behavior;

public sealed class SDKManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees another's
    /// level counter or store. Runs within one test share the directory, which the restart test
    /// depends on.
    /// </summary>
    private readonly DataDirectory _dir = DataDirectory.CreateTemporary("ricochet-sdk");

    public void Dispose() => Directory.Delete(_dir.Path, recursive: true);

    [Fact]
    public void FirstLaunch_InitialisesAtTheLogoTwice_ThenStartsLevel001()
    {
        using var run = new AnalyticsPlaythrough(_dir);
        run.Engine.Start();
        run.Frames(2);
        Assert.Equal(SceneSystem.LogoSceneIndex, run.ActiveScene);
        Assert.True(run.Analytics.IsInitialized);
        Assert.Equal(2, run.Analytics.InitializeCount);
        Assert.Equal(SDKManager.BuildVersion, run.Analytics.BuildVersion);
        Assert.True(run.Log.Contains("Analytics SDK initialised"));
        // No level has started at the logo, so initialising must not have queued an event by
        // itself.
        Assert.Empty(run.Analytics.PendingEvents);

        run.RunUntil(() => run.ActiveScene == AnalyticsPlaythrough.LevelSceneIndex);
        // RunUntil stops as soon as the scene index changes; the extra frame gives the new scene
        // time to start and send its event.
        run.Frames(1);

        Assert.Equal([(Start, "Level_001")], run.StoredEvents());
        Assert.Equal(["Event Debug Level Start Level_001"], run.EventLines());
        Assert.Equal(2, run.Analytics.InitializeCount);
    }

    /// <summary>
    /// Each row holds the stored level, the button, the expected events and the expected log lines.
    /// The next button raises the counter before scene end, so a win on level 3 is sent as Complete
    /// Level_004. Restart raises no scene end and so sends no Fail. The rows at 999 and 1000 check
    /// that names padded to three digits grow to four.
    /// </summary>
    public static TheoryData<int, string, (ProgressionStatus, string)[], string[]> EndScreens() => new()
    {
        {
            3, "next",
            [(Start, "Level_003"), (Complete, "Level_004"), (Start, "Level_004")],
            ["Event Debug Level Start Level_003", "Event Debug Level Win Level_004", "Event Debug Level Start Level_004"]
        },
        {
            3, "lose",
            [(Start, "Level_003"), (Fail, "Level_003"), (Start, "Level_003")],
            ["Event Debug Level Start Level_003", "Event Debug Level Fail Level_003", "Event Debug Level Start Level_003"]
        },
        {
            3, "restart",
            [(Start, "Level_003"), (Start, "Level_003")],
            ["Event Debug Level Start Level_003", "Event Debug Level Start Level_003"]
        },
        {
            999, "next",
            [(Start, "Level_999"), (Complete, "Level_1000"), (Start, "Level_1000")],
            ["Event Debug Level Start Level_999", "Event Debug Level Win Level_1000", "Event Debug Level Start Level_1000"]
        },
        {
            1000, "lose",
            [(Start, "Level_1000"), (Fail, "Level_1000"), (Start, "Level_1000")],
            ["Event Debug Level Start Level_1000", "Event Debug Level Fail Level_1000", "Event Debug Level Start Level_1000"]
        },
    };

    [Theory]
    [MemberData(nameof(EndScreens))]
    public void LeavingTheEndScreen_SendsWhatTheButtonMeans_ThenANewStart(int level, string button, (ProgressionStatus, string)[] events, string[] lines)
    {
        using var run = new AnalyticsPlaythrough(_dir, level);
        run.LaunchToFirstLevel();
        var firstScene = run.ActiveScene;
        int loadsBefore = run.Engine.LoadCount;

        switch (button)
        {
            case "next": run.WinAndPressNextLevel(); break;
            case "lose": run.LoseAndPressLeave(); break;
            default: run.LoseAndPressRestart(); break;
        }

        // One press must cause exactly one load, even though two frames run after it.
        Assert.Equal(loadsBefore + 1, run.Engine.LoadCount);
        int expectedLevel = button == "next" ? level + 1 : level;
        // Levels cycle through the game scenes: winning level 3 gives level 4, at offset (4 - 1) %
        // count from the first game scene.
        Assert.Equal(SceneSystem.FirstGameSceneIndex + (expectedLevel - 1) % GameBuild.PlaceholderLevelCount, run.ActiveScene);
        Assert.Equal(button == "next", run.ActiveScene != firstScene);
        Assert.Equal(events, run.StoredEvents());
        Assert.Equal(lines, run.EventLines());
    }

    [Fact]
    public void WinningOrLosingAlone_SendsNothing()
    {
        using var run = new AnalyticsPlaythrough(_dir);
        run.LaunchToFirstLevel();
        // The outcomes alone send nothing, because the Complete or Fail event goes out at scene
        // end, which is not raised here.
        EventManager.WinEvent();
        EventManager.LoseEvent();
        run.Frames(5);
        Assert.Equal([(Start, "Level_001")], run.StoredEvents());
    }

    [Fact]
    public void GameScene_WithoutTheLogo_NeverInitialises_ButKeepsItsEventUntilATrackingAnswerDoes()
    {
        using var run = new AnalyticsPlaythrough(_dir);
        run.Engine.Start(AnalyticsPlaythrough.LevelSceneIndex);
        run.Frames(3);
        Assert.Equal(["Event Debug Level Start Level_001"], run.EventLines());
        Assert.False(run.Analytics.IsInitialized);
        // Pumping before initialisation must leave the event queued; the same call after the
        // tracking answer empties the queue.
        run.Analytics.Pump();
        Assert.Single(run.Analytics.PendingEvents);

        SDKManager.instance!.ATTListenerAuthorized();
        run.Analytics.Pump();

        Assert.Equal(1, run.Analytics.InitializeCount);
        Assert.Empty(run.Analytics.PendingEvents);
        Assert.Equal([(Start, "Level_001")], run.StoredEvents());
    }

    [Fact]
    public void EventsSurviveARestartOfTheProgram()
    {
        // The block disposes the first run before the second opens the same directory, as closing
        // and relaunching the program would.
        using (var first = new AnalyticsPlaythrough(_dir))
        {
            first.LaunchToFirstLevel();
            first.WinAndPressNextLevel();
        }

        using var second = new AnalyticsPlaythrough(_dir);
        second.LaunchToFirstLevel();
        second.LoseAndPressLeave();

        // The second launch begins at Level_002 because the raised counter was kept on disk. That
        // gives two Start rows in succession, one from each run.
        Assert.Equal([(Start, "Level_001"), (Complete, "Level_002"), (Start, "Level_002"), (Start, "Level_002"), (Fail, "Level_002"), (Start, "Level_002")], second.StoredEvents());
        using var store = AnalyticsStore.OpenExisting(second.Analytics.StorePath!);
        // The win counts for level 1 although its row is named Level_002. Level 2's three attempts
        // divide into one fail and two abandons, the last start being counted as abandoned too.
        var report = store.ReadReport();
        Assert.Equal((2, 1), (report.Sessions, report.Installs));
        // Level 2 was started in the first run and left when it ended, then lost and started again in the second.
        Assert.Equal([(1, 1, 1, 0, 0), (2, 3, 0, 1, 2)], report.Levels.Select(l => (l.Level, l.Figures.Attempts, l.Figures.Wins, l.Figures.Fails, l.Figures.Abandons)));
    }
}
