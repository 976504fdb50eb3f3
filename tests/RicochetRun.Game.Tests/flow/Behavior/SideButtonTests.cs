/*
 * Clicks the two side buttons in a running level and compares the level counter, the loaded scene,
 * the stored rows and the log lines afterwards. A press loads a scene without going through scene
 * end, so no Complete or Fail is sent. Instead the store gets a Skip or Restart row between the
 * two Start rows, and that row has no log line. Two frames follow each press or pair of presses,
 * so that the new scene is loaded and has sent its start before anything is read.
 */
using static RicochetRun.Platform.Analytics.ProgressionStatus;

namespace RicochetRun.Game.Tests.Flow.Behavior;

/// <summary>RESTART and SKIP: what they load, what the SDK hears (nothing), and what the store keeps.</summary>
public sealed class SideButtonTests : IDisposable
{
    private readonly DataDirectory _dir = DataDirectory.CreateTemporary("ricochet-side");

    public void Dispose() => Directory.Delete(_dir.Path, recursive: true);

    [Theory]
    [InlineData(3, 4)]
    [InlineData(10, 11)] // level 11 plays the first track
    [InlineData(int.MaxValue, int.MaxValue)] // the counter never wraps
    public void Skip_MovesTheCounterOnByOne_AndLoadsThatLevel_WithoutAnSdkEvent(int level, int next)
    {
        using var run = new AnalyticsPlaythrough(_dir, level);
        run.LaunchToFirstLevel();
        int loadsBefore = run.Engine.LoadCount;
        int sceneEnds = 0;
        Action countSceneEnd = () => sceneEnds++;
        EventManager.OnSceneEnd += countSceneEnd;
        try
        {
            UIManager.instance!.skipLevelButton.Click();
            run.Frames(2);
        }
        finally
        {
            EventManager.OnSceneEnd -= countSceneEnd;
        }

        Assert.Equal(next, PreferenceManager.instance!.CurrentLevel());
        Assert.Equal(loadsBefore + 1, run.Engine.LoadCount);
        // Level 11 gives offset 10 % 10 = 0 and so the first game scene. int.MaxValue gives
        // 2147483646 % 10 = 6, so scene 8.
        Assert.Equal(SceneSystem.FirstGameSceneIndex + (int)((next - 1L) % GameBuild.LevelCount), run.ActiveScene);
        Assert.Equal(0, sceneEnds);
        string played = SDKManager.ProgressionName(level), then = SDKManager.ProgressionName(next);
        // The Skip row names the level that was left, unlike Complete, which carries the name of
        // the level to come.
        Assert.Equal([(Start, played), (Skip, played), (Start, then)], run.StoredEvents());
        // Only the two starts reach the SDK; the skip is the store's own.
        Assert.Equal([$"Event Debug Level Start {played}", $"Event Debug Level Start {then}"], run.EventLines());
        var skip = run.StoredRows()[1];
        Assert.Equal((level, 0), (skip.Details!.PlayedLevel, skip.Details.Coins));
        // Attempt holds the event id of the Start row, which ties the skip to the play it ended.
        Assert.Equal(run.StoredRows()[0].EventId, skip.Attempt);
    }

    [Fact]
    public void Restart_PlaysTheSameLevelAgain_AndIsRecordedAsARestart()
    {
        using var run = new AnalyticsPlaythrough(_dir, 3);
        run.LaunchToFirstLevel();
        // Half a second of play gives the restart a duration that can be measured.
        run.Frames(30);

        UIManager.instance!.restartButton.Click();
        run.Frames(2);

        Assert.Equal(3, PreferenceManager.instance!.CurrentLevel());
        Assert.Equal([(Start, "Level_003"), (Restart, "Level_003"), (Start, "Level_003")], run.StoredEvents());
        Assert.Equal(["Event Debug Level Start Level_003", "Event Debug Level Start Level_003"], run.EventLines());
        var restart = run.StoredRows()[1].Details!;
        Assert.Equal((3, "level03"), (restart.PlayedLevel, restart.Track));
        // The run's fake clock is never advanced, so this duration has to come from the frames
        // played. The range is 0.5 to about 0.67 seconds, leaving ten frames for those around
        // launch and press.
        Assert.InRange(restart.Duration!.Value.TotalSeconds, 30 * AnalyticsPlaythrough.FrameTime, 40 * AnalyticsPlaythrough.FrameTime);
    }

    [Theory]
    [InlineData("skip", "skip")]
    [InlineData("skip", "restart")]
    [InlineData("restart", "skip")]
    public void ASecondSidePressBeforeTheSceneGoes_ChangesNothing(string first, string second)
    {
        // Both clicks land with no frame between them, while the old scene is still active. Only
        // the first may count: from level 5, skip then restart ends at 6, and restart then skip
        // stays at 5.
        using var run = new AnalyticsPlaythrough(_dir, 5);
        run.LaunchToFirstLevel();
        var ui = UIManager.instance!;
        (first == "skip" ? ui.skipLevelButton : ui.restartButton).Click();
        (second == "skip" ? ui.skipLevelButton : ui.restartButton).Click();
        run.Frames(2);

        int expected = first == "skip" ? 6 : 5;
        Assert.Equal(expected, PreferenceManager.instance!.CurrentLevel());
        // One Start is from the launch and one from the single reload; a second load would add a
        // third.
        Assert.Equal(2, run.StoredEvents().Count(e => e.Status == Start));
        Assert.Single(run.StoredEvents(), e => e.Status is Skip or Restart);
    }
}
