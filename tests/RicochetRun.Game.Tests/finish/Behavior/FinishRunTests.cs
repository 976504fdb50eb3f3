/*
 * Plays complete finishes and levels frame by frame, letting movement and triggers produce the
 * outcome instead of calling the houses by hand. The first two tests run a built course until the
 * win event and then inspect the walkers, the score and the runner. The others load whole scenes
 * and follow the UI panels, once with a bot and button clicks across two levels and once with no
 * input. Each run has a frame limit and ends by checking that no errors were logged.
 */
using RicochetRun.Platform.Animation;

namespace RicochetRun.Game.Tests.Finish.Behavior;

/// <summary>Whole runs through the physics step: the finish line, the houses, the end panels and their buttons.</summary>
public class FinishRunTests
{
    [Fact]
    public void TheDemo_RunsOverTheFinishLineAndPastTheHouses_ToAWin()
    {
        using var s = FinishScene.Build(new FinishCourse.Course { AutoStart = true, CivilianAt = [new(0.5f, 0f, 14f), new(-0.6f, 0f, 22f)] });
        s.W.FramesUntil(() => s.WinEvents == 1, limit: 1500);
        Assert.True(s.Built.Watch._isFinish);
        Assert.Equal(0, s.Crowd.ChildCount);
        // Followers that were sent are found as children of the houses, since by now the group
        // itself is empty.
        var sent = s.Houses.SelectMany(h => h.Transform.Children).Select(t => t.SceneObject.GetComponent<MoveToHouse>()).Where(m => m != null).ToList();
        // Five followers and the two recruits.
        Assert.Equal(7, sent.Count);
        // The win event may come while the last walkers are still on their way, so they get a
        // second to arrive and start dancing.
        s.Seconds(1f);
        foreach (var walker in sent)
        {
            Assert.True(walker!._isGo, $"{walker.SceneObject.Name} did not arrive");
            Assert.Equal(CharacterClips.Dance, walker.GetComponent<Animator>()!.CurrentState);
        }
        // Seven followers fill houses 1 to 4; the fourth decides: "8X" times 10.
        Assert.Equal(80f, s.Win.score);
        Assert.Equal(0f, s.Runner.verticalSpeed);
        // Leaves time for the label to count up to the score, which was already fixed when the
        // fourth house decided.
        s.Seconds(2f);
        Assert.Equal("80", s.Score);
        Assert.Empty(s.W.Errors);
    }

    [Fact]
    public void EightFollowers_AllReachTheirHouses_TheShieldCrushesNoneOnTheWay()
    {
        using var s = FinishScene.Build(new FinishCourse.Course { AutoStart = true, FollowerCount = 8 });
        // Collected before the run, because being sent to a house takes a follower out of the
        // group.
        var followers = s.Crowd.Children.Select(t => t.SceneObject.GetComponent<Civil>()!).ToList();
        Assert.Equal(8, followers.Count);
        s.W.FramesUntil(() => s.WinEvents == 1, limit: 1500);
        s.Seconds(2f);
        foreach (var f in followers)
        {
            Assert.False(f.isDead, $"{f.SceneObject.Name} was killed on its way to its house");
            var walker = f.GetComponent<MoveToHouse>()!;
            Assert.True(walker._isGo, $"{f.SceneObject.Name} did not arrive");
            Assert.True(Vec3.Distance(walker.Transform.Position, walker._targetPosition!.Position) < MoveToHouse.ArrivalRadius);
        }
        Assert.Empty(s.W.Errors);
    }

    [Fact]
    public void TheGame_LevelOneWon_NextLevelClicked_LevelTwoLost_RetryClicked()
    {
        var w = new GameWorld(GameBuild.CreateBuildList()).Started();
        // Build index 2 is level one and 3 is level two; the scenes before them pass without
        // input.
        w.FramesUntil(() => w.Engine.ActiveScene.BuildIndex == 2, limit: 200);
        w.Frames(2);
        Assert.Equal("1", UIManager.instance!.levelNumberText.Text);

        // Level one is won by playing it: the bot steers toward the civilians and into the bullets.
        var bot = new AutoplayBot();
        // The panel is looked up through the instance on each pass, and the limit turns a bot that
        // gets stuck into a failed assertion.
        for (int i = 0; i < 3000 && !UIManager.instance.winGameParent.ActiveInHierarchy; i++)
        {
            w.Engine.RunFrame(GameWorld.Frame, bot.NextFrame(w.Engine));
            if (i == 2) Assert.False(UIManager.instance.preGameParent.ActiveSelf);
        }
        Assert.True(UIManager.instance.winGameParent.ActiveInHierarchy, "level one was won");
        // A little over two seconds, for the score to finish counting. The pattern below then
        // accepts only a positive whole number without leading zeros.
        w.Frames(130);
        Assert.Matches("^[1-9][0-9]*$", w.Engine.FindObjectOfType<WinState>()!._scoreText.Text);
        w.Click(UIManager.instance.nexLevelButton);
        w.Frames(1);
        Assert.Equal(3, w.Engine.ActiveScene.BuildIndex);
        Assert.Equal("2", UIManager.instance!.levelNumberText.Text);

        // Levels start with no follower: a run that never steers toward a civilian loses at the first house.
        w.Engine.RunFrame(GameWorld.Frame, ScriptedInput.Press(270f, 300f));
        w.Engine.RunFrame(GameWorld.Frame, ScriptedInput.Release(270f, 300f));
        w.FramesUntil(() => UIManager.instance.loseGameParent.ActiveInHierarchy, limit: 4000);
        Assert.Equal(" 0 :( ", w.Engine.FindObjectOfType<WinState>()!._scoreText.Text);
        // The retry loads the same build index, so only a different UIManager instance proves that
        // the scene was really reloaded.
        var lostScene = UIManager.instance;
        w.Click(UIManager.instance.loseLevelButton);
        w.Frames(1);
        Assert.Equal(3, w.Engine.ActiveScene.BuildIndex);
        Assert.NotSame(lostScene, UIManager.instance);
        // Winning level one moved the saved level to 2, and losing level two leaves it there.
        Assert.Equal(2, PreferenceManager.instance!.CurrentLevel());
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void TheFinishDemoFixture_PlaysItselfToTheWinPanel()
    {
        var w = new GameWorld(FixtureScenes.BuildList(FinishCourse.Name)).Started();
        w.FramesUntil(() => UIManager.instance!.winGameParent.ActiveInHierarchy, limit: 1500);
        Assert.Contains(w.Log.Messages(LogLevel.Info), m => m.StartsWith("Score : ", StringComparison.Ordinal));
        Assert.Empty(w.Errors);
    }
}
