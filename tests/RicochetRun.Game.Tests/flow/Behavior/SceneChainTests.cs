/*
 * Checks which scene follows which, and after how many frames. Tests use either the real build
 * list or a small one made with GameWorld.Of, where each callback builds the scene whose build
 * index is its position. Most set the stored level counter, raise scene end or click a button,
 * then run a frame, since the new scene is expected to be active only after it. EventManager's
 * events are static, so handlers added here are removed in finally blocks.
 */
namespace RicochetRun.Game.Tests.Flow.Behavior;

public class SceneChainTests
{
    /// <summary>The real build: logo, loading and the game scenes.</summary>
    private static GameWorld RealBuild(int? storedLevel = null)
    {
        // The level is stored before the caller starts the world, so the first choice of scene
        // already sees it. Null leaves the preference unset, as on a first launch.
        var w = new GameWorld(GameBuild.CreateBuildList());
        if (storedLevel is int l) w.Engine.Preferences.SetInt(PreferenceManager.CurrentLevelKey, l);
        return w;
    }

    [Fact]
    public void Launch_GoesLogoThenLoadingAfterOneSecondThenTheLevelsScene()
    {
        var w = RealBuild();
        int sceneStarts = 0;
        Action onStart = () => sceneStarts++;
        // Subscribing before the world starts means a start event raised by the logo or loading
        // scene would be counted too; the total of 1 covers all three scenes.
        EventManager.OnSceneStart += onStart;
        try
        {
            w.Started();
            Assert.Equal(0, w.Engine.ActiveScene.BuildIndex);
            int toLoading = w.FramesUntil(() => w.Engine.ActiveScene.BuildIndex == 1);
            // One second of game time at 60 frames a second, give or take the frame the load lands in.
            Assert.InRange(toLoading, 59, 62);
            int toGame = w.FramesUntil(() => w.Engine.ActiveScene.BuildIndex == 2);
            // Half a second in the loading scene, then the asynchronous load's frames.
            Assert.InRange(toGame, 30, 40);
            w.Frames(1);
            Assert.Equal(1, sceneStarts);
            Assert.Empty(w.Errors);
        }
        finally
        {
            EventManager.OnSceneStart -= onStart;
        }
    }

    /// <summary>
    /// For levels from 1 up the index is 2 + (level - 1) % 10, so level 10 gives 11, level 11
    /// returns to 2 and level 13 gives 4. A missing, zero or negative value plays as level 1.
    /// </summary>
    [Theory]
    [InlineData(null, 2)]
    [InlineData(1, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 4)]
    [InlineData(4, 5)]
    [InlineData(10, 11)]
    [InlineData(11, 2)]
    [InlineData(13, 4)]
    [InlineData(0, 2)]
    [InlineData(-5, 2)]
    public void SceneToLoad_CyclesThroughTheGameScenes(int? stored, int expectedBuildIndex)
    {
        var w = RealBuild(stored).Started();
        w.FramesUntil(() => w.Engine.ActiveScene.BuildIndex >= 2);
        Assert.Equal(expectedBuildIndex, w.Engine.ActiveScene.BuildIndex);
        // Only the scene cycles, not the counter: a stored 13 is read back as 13, while values
        // below 1 are read as 1.
        Assert.Equal(Math.Max(1, stored ?? 1), PreferenceManager.instance!.CurrentLevel());
    }

    [Fact]
    public void SingleSceneGame_AlwaysLoadsTheFirstGameScene()
    {
        var w = GameWorld.Of(
            _ => SceneSpine.Create(SceneTypes.Game, singleSceneGame: true),
            _ => SceneSpine.Create(SceneTypes.Loading),
            _ => SceneSpine.Create(SceneTypes.Game),
            _ => SceneSpine.Create(SceneTypes.Game)).Started();
        // With two game scenes, level 2 would normally choose index 3; the single-scene flag must
        // override that and give index 2.
        w.Engine.Preferences.SetInt(PreferenceManager.CurrentLevelKey, 2);
        EventManager.SceneEndEvent();
        w.Frames(1);
        Assert.Equal(2, w.Engine.ActiveScene.BuildIndex);
    }

    [Fact]
    public void Interstitial_StaysHalfASecond_ThenLoadsAsynchronously_WithoutTheLoadingScene()
    {
        var w = GameWorld.Of(
            _ => SceneSpine.Create(SceneTypes.Logo),
            _ => SceneSpine.Create(SceneTypes.Loading),
            _ => SceneSpine.Create(SceneTypes.Game, interstitialLoadingScene: true),
            _ => SceneSpine.Create(SceneTypes.Game)).Started(2);
        w.Engine.Preferences.SetInt(PreferenceManager.CurrentLevelKey, 2);
        var visited = new List<int>();
        EventManager.SceneEndEvent();
        // Sixty frames are one second, enough for the half-second stay and the load after it.
        for (int i = 0; i < 60; i++)
        {
            w.Frames(1);
            // Records an index only when it changes, so the final list shows the route; loading
            // scene 1 would appear in it if it were active after any frame.
            if (visited.Count == 0 || visited[^1] != w.Engine.ActiveScene.BuildIndex) visited.Add(w.Engine.ActiveScene.BuildIndex);
            // At i == 28, 29 frames have run, about 0.483 seconds, so the interstitial must still
            // be showing.
            if (i == 28) Assert.Equal(2, w.Engine.ActiveScene.BuildIndex);
        }
        Assert.Equal([2, 3], visited);
    }

    [Fact]
    public void SceneEnd_WithAnUnchangedCounter_ReloadsTheSameLevel_AndBothHandlersRunInCreationOrder()
    {
        var w = GameWorld.Of(
            _ => SceneSpine.Create(SceneTypes.Logo),
            _ => SceneSpine.Create(SceneTypes.Loading),
            _ => SceneSpine.Create(SceneTypes.Game),
            _ => SceneSpine.Create(SceneTypes.Game)).Started(3);
        w.Engine.Preferences.SetInt(PreferenceManager.CurrentLevelKey, 2);
        var order = new List<string>();
        // Delegates run in subscription order, so this handler, added after the scene was created,
        // runs after the scene's own. It must still find scene 3 active.
        Action after = () => order.Add(w.Engine.ActiveScene.BuildIndex == 3 ? "later handler, old scene" : "wrong scene");
        EventManager.OnSceneEnd += after;
        try
        {
            EventManager.SceneEndEvent();
        }
        finally
        {
            EventManager.OnSceneEnd -= after;
        }
        Assert.Equal(["later handler, old scene"], order);
        // A reload keeps build index 3, so the index cannot show that anything happened. A
        // different SceneSystem instance after the frame does.
        var oldSystem = SceneSystem.instance;
        w.Frames(1);
        Assert.Equal(3, w.Engine.ActiveScene.BuildIndex);
        Assert.NotSame(oldSystem, SceneSystem.instance);
        Assert.Equal(2, PreferenceManager.instance!.CurrentLevel());
    }

    [Fact]
    public void NoneScene_DoesNothingAtStart_ButStillAnswersSceneEnd()
    {
        var w = GameWorld.Of(
            _ => SceneSpine.Create(SceneTypes.None),
            _ => SceneSpine.Create(SceneTypes.Loading),
            _ => SceneSpine.Create(SceneTypes.Game)).Started();
        // 120 frames are two seconds, well past the one-second wait after which a logo scene would
        // have moved on.
        w.Frames(120);
        Assert.Equal(0, w.Engine.ActiveScene.BuildIndex);
        EventManager.SceneEndEvent();
        w.Frames(1);
        Assert.Equal(2, w.Engine.ActiveScene.BuildIndex);
    }

    [Fact]
    public void TestSceneLoader_StepsThroughTheBuild_AndWrapsToTheFirstGameSceneAfterTheLast()
    {
        // Assigned when the callback for scene 2 runs, so it can be used only once the world has
        // started there.
        Button next = null!;
        var w = GameWorld.Of(
            _ => SceneSpine.Create(SceneTypes.None),
            _ => SceneSpine.Create(SceneTypes.None),
            _ =>
            {
                SceneSpine.Create(SceneTypes.None);
                next = new SceneObject("next").AddComponent<Button>();
                new SceneObject("canvas").AddComponent<SceneCanvasManager>().nextButton = next;
            },
            _ => SceneSpine.Create(SceneTypes.None)).Started(2);
        w.Frames(1);
        next.Click();
        w.Frames(1);
        Assert.Equal(3, w.Engine.ActiveScene.BuildIndex);
        // Scene 3 is the last in the build, so the next step goes to 2, the first game scene, and
        // not to 0. The loader is still reachable after the scene change, and only one exists.
        TestSceneLoader.Instance!.LoadNextScene();
        w.Frames(1);
        Assert.Equal(2, w.Engine.ActiveScene.BuildIndex);
        Assert.Contains(w.Log.Messages(), m => m.StartsWith("Last scene reached", StringComparison.Ordinal));
        Assert.Single(w.Engine.FindObjectsOfType<TestSceneLoader>());
    }

    [Fact]
    public void SceneCanvasManager_WithoutAButton_AddsNothingAndReportsNothing()
    {
        // nextButton is left unset here, and the manager must accept that without an error or
        // warning.
        var w = GameWorld.Of(_ => new SceneObject("canvas").AddComponent<SceneCanvasManager>()).Started();
        w.Frames(2);
        Assert.Empty(w.Errors);
        Assert.Empty(w.Log.Messages(LogLevel.Warning));
    }
}
