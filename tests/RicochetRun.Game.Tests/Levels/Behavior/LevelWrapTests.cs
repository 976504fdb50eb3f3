using RicochetRun.Game.Tests.Flow;
using static RicochetRun.Platform.Analytics.ProgressionStatus;

namespace RicochetRun.Game.Tests.Levels.Behavior;

public sealed class LevelWrapTests : IDisposable
{
    private readonly DataDirectory _dir = DataDirectory.CreateTemporary("ricochet-wrap");

    public void Dispose() => Directory.Delete(_dir.Path, recursive: true);

    // Past the last game scene the tracks come round again, but the counter, the badge and the analytics go on
    // counting: a player on their eleventh level must never be told it is their first.
    [Fact]
    public void LevelEleven_PlaysTheFirstTrack_ShownAndReportedAsEleven_ThenTwelvePlaysTheSecond()
    {
        int lastGameScene = GameBuild.CreateBuildList().Count - 1;
        int levels = lastGameScene - SceneSystem.FirstGameSceneIndex + 1;
        using var run = new AnalyticsPlaythrough(_dir, level: levels + 1);

        run.LaunchToFirstLevel();
        Assert.Equal(SceneSystem.FirstGameSceneIndex, run.ActiveScene);
        Assert.Equal($"{levels + 1}", UIManager.instance!.levelNumberText.Text);

        run.WinAndPressNextLevel();
        run.RunUntil(() => run.ActiveScene == SceneSystem.FirstGameSceneIndex + 1 && UIManager.instance != null);
        run.Frames(1);
        Assert.Equal($"{levels + 2}", UIManager.instance!.levelNumberText.Text);
        string eleven = $"Level_{levels + 1:D3}", twelve = $"Level_{levels + 2:D3}";
        Assert.Equal([(Start, eleven), (Complete, twelve), (Start, twelve)], run.StoredEvents());
        Assert.Empty(run.Log.Messages(LogLevel.Error));
    }
}
