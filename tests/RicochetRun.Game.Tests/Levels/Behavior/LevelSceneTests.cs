/*
 * Runs the game on level files and checks what reaches the screen and the components. A test
 * writes its level texts to a temporary folder with Write, passes the paths to Play, which starts
 * the world at the first game scene, then steps frames and inspects live objects. Play also stores
 * the world in a field, so that Dispose can end it before deleting the folder. Expected values
 * such as 1.5 or 60 come from the shared fixture text.
 */
using RicochetRun.Game.Levels;

namespace RicochetRun.Game.Tests.Levels.Behavior;

public sealed class LevelSceneTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every test gets an empty folder
    /// of its own.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("level-scenes-").FullName;

    /// <summary>
    /// Stays null in a test that never calls Play, which is why Dispose uses a null-conditional
    /// call. It holds one world, so a second Play in the same test would leave the first one
    /// without its Quit.
    /// </summary>
    private GameWorld? _world;

    public void Dispose()
    {
        // The game's singletons and hub handlers are static: end this game so none of it reaches the next test.
        _world?.Engine.Quit();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The order of the paths is the order of the levels: the first file becomes the scene at
    /// FirstGameSceneIndex, the second the one after it.
    /// </summary>
    private GameWorld Play(params string[] files) => _world = new GameWorld(GameBuild.CreateBuildList(files)).Started(SceneSystem.FirstGameSceneIndex);

    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void BuildList_IsLogoLoadingThenOneSceneAFile_InFileOrder()
    {
        var list = GameBuild.CreateBuildList();
        Assert.Equal(2 + LevelLibrary.ShippedFiles().Count, list.Count);
        Assert.Equal(GameBuild.LogoSceneName, list[0].Name);
        Assert.Equal(GameBuild.LoadingSceneName, list[1].Name);
        // Two scenes come before the levels, so level n sits at index n + 1 and level 10 at 11.
        Assert.Equal("Level 10", list[11].Name);
    }

    [Fact]
    public void StartLabel_AsksForOnePress_AndOnePressRunsTheRunnerToTheFinish()
    {
        var w = Play(Write("a.json", LevelFixture.Text));
        var label = UIManager.instance!.startButtonSmall.SceneObject.GetComponentInChildren<TextLabel>()!;
        // The run goes on by itself once it has started, so the label asks for a tap, never for a hold.
        Assert.Equal("TAP TO START RUNNING", label.Text);

        w.Engine.RunFrame(GameWorld.Frame, ScriptedInput.Press(270f, 300f));
        w.Engine.RunFrame(GameWorld.Frame, ScriptedInput.Release(270f, 300f));
        var runner = PlayerMovementHoldExample.Instance!;
        float finish = w.Engine.FindObjectOfType<FinishTrigger>()!.Transform.Position.Z;
        // No press is scripted after the release, so reaching the finish shows that the run needs
        // no held finger. The limit is 60 * 30 = 1800 frames.
        w.FramesUntil(() => runner.Transform.Position.Z > finish, limit: 60 * 30);
        Assert.False(label.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheSensitivityTuner_InTheSettings_StepsTheRunnersTouchSensitivity()
    {
        var w = Play(Write("a.json", LevelFixture.Text));
        w.Frames(1);
        w.Click(UIManager.instance!.settingsButton);
        var tuner = w.Engine.FindObjectOfType<MobileSensivitity>()!;
        Assert.True(tuner.SceneObject.ActiveInHierarchy);
        Assert.Same(PlayerMovementHoldExample.Instance, tuner.player);
        // ToDictionary throws on a repeated key, so the tuner's buttons must have distinct names.
        var buttons = tuner.SceneObject.GetComponentsInChildren<Button>().ToDictionary(b => b.SceneObject.Name);

        w.Click(buttons["PlusSens"]);
        w.Click(buttons["PlusSens"]);
        // The fixture's sensitivity is 1.5, so two presses up give 1.5 plus two steps, and the
        // press down below takes one step back. Four decimals absorb float rounding.
        Assert.Equal(1.5f + 2 * MobileSensivitity.Step, tuner.player.mobileSensivity, 4);
        w.Click(buttons["ReduceSens"]);
        Assert.Equal(1.5f + MobileSensivitity.Step, tuner.player.mobileSensivity, 4);
        // The invariant culture keeps a decimal point in the expected text, so the test passes on
        // a machine whose locale writes a comma.
        Assert.Equal(tuner.player.mobileSensivity.ToString(System.Globalization.CultureInfo.InvariantCulture), tuner.field.Text);
    }

    [Fact]
    public void TheNextSceneAid_IsHiddenUntilItsKey_ThenStepsToTheNextScene()
    {
        // Two files are needed here, so that there is a scene after the first to step to.
        var w = Play(Write("a.json", LevelFixture.Text), Write("b.json", LevelFixture.Text));
        w.Frames(1);
        var next = w.Engine.FindObjectOfType<SceneCanvasManager>()!.nextButton!;
        Assert.False(next.SceneObject.ActiveInHierarchy);

        var key = new InputSnapshot();
        key.PressKey(DevelopmentAidsKey.ToggleKey);
        w.Engine.RunFrame(GameWorld.Frame, key);
        Assert.True(next.SceneObject.ActiveInHierarchy);
        w.Click(next);
        w.Frames(1);
        Assert.Equal(SceneSystem.FirstGameSceneIndex + 1, w.Engine.ActiveScene.BuildIndex);
    }

    [Fact]
    public void LevelScene_CarriesTheFilesValues_OnTheGamesComponents()
    {
        var w = Play(Write("a.json", LevelFixture.Text));
        w.Frames(1);
        Assert.Empty(w.Errors);

        var runner = PlayerMovementHoldExample.Instance!;
        Assert.Equal((6f, 1.5f, 3f), (runner.verticalSpeed, runner.mobileSensivity, runner.borderClampValue));
        Assert.Equal(0.015f, Player.Instance!._borderClampConstant);
        // The crowd's children are the fixture's 3 followers; the civilian standing on the track
        // is not yet one of them.
        Assert.Equal(3, w.Engine.FindObjectOfType<CrowdFormation>()!.Transform.ChildCount);

        // The fixture holds a plain and a burst shooter, so finding a single Enemy also shows that
        // the burst shooter does not turn up in this search.
        var single = Assert.Single(w.Engine.FindObjectsOfType<Enemy>());
        Assert.Equal((0.9f, 22f, 0.5f, 30f), (single._fireRate, single._activateDistance, single.Transform.Position.X, single.Transform.Position.Z));
        var burst = Assert.Single(w.Engine.FindObjectsOfType<BurstEnemy>());
        Assert.Equal((3, 0.2f, 1f, 2f), (burst._burstCount, burst._burstFireTime, burst._burstWaitTime, burst._deadTime));
        Assert.Equal(2, burst.SceneObject.GetComponent<Health>()!.health);
        var bullet = burst._bulletTemplate.GetComponent<Bullet>()!;
        Assert.Equal((14f, 5f), (bullet._bulletSpeed, bullet._lifeTime));
        Assert.Equal(1, burst._bulletTemplate.GetComponent<Health>()!.health);
        // With one template between them, both shooters would fire bullets with the same values,
        // although the file gives each shooter its own.
        Assert.NotSame(single._bulletTemplate, burst._bulletTemplate);

        Assert.Single(w.Engine.FindObjectsOfType<NeutralCivil>());
        Assert.Single(w.Engine.FindObjectsOfType<ShieldPiece>());
        Assert.Single(w.Engine.FindObjectsOfType<Wall>());
        Assert.Equal(3f, w.Engine.FindObjectOfType<BreakableWall>()!._destroyTime);
        Assert.Equal(60f, w.Engine.FindObjectOfType<FinishTrigger>()!.Transform.Position.Z);
        // Sorting by z removes any dependence on search order and puts the house nearest the
        // finish first, as the file lists them.
        var houses = w.Engine.FindObjectsOfType<House>().OrderBy(h => h.Transform.Position.Z).ToList();
        Assert.Equal(["2X", "4X", "6X", "8X", "10X", "12X"], houses.Select(h => h.SceneObject.GetComponentInChildren<TextLabel>()!.Text));
        var win = w.Engine.FindObjectOfType<WinState>()!;
        Assert.Equal((10f, 1.5f), (win._scoreConstant, win._winUITimer));
    }

    [Fact]
    public void BrokenLevel_ShowsItsErrorsOnAPanel_AndItsNextButtonPlaysTheLevelAfter()
    {
        // The number becomes a string on the same line, so LineOf on the undamaged text still
        // gives the right line number.
        var broken = Write("level01.json", LevelFixture.Text.Replace("\"_fireRate\": 0.9,", "\"_fireRate\": \"fast\","));
        var good = Write("level02.json", LevelFixture.Text);
        var w = Play(broken, good);
        w.Frames(2);

        // A missing Player shows that the panel replaces the level, rather than lying over a
        // partly built one.
        Assert.Null(Player.Instance);
        var label = w.Engine.FindObjectsOfType<TextLabel>().Single(l => l.SceneObject.Name == "Errors");
        int line = LevelFixture.LineOf("\"_fireRate\": 0.9,");
        Assert.Contains($"level01.json:{line}: objects[0]._fireRate: expected a number above 0 and at most 60, found a string", label.Text);
        Assert.True(label.SceneObject.ActiveInHierarchy);
        Assert.Contains(w.Errors, e => e.Contains($"level01.json:{line}"));

        w.Engine.FindObjectsOfType<Button>().Single(b => b.SceneObject.Name == "NextLevelButton").Click();
        w.Frames(2);
        Assert.Equal(SceneSystem.FirstGameSceneIndex + 1, w.Engine.ActiveScene.BuildIndex);
        // The stored counter must move along with the scene; otherwise the player would return to
        // the broken level.
        Assert.Equal(2, PreferenceManager.instance!.CurrentLevel());
        Assert.NotNull(Player.Instance);
    }

    [Fact]
    public void PanelText_ListsTheFirstErrors_AndCountsTheRest()
    {
        // Each error's line number is its position in the list, so the last one shown is on line
        // MaxShownErrors and three are left to be counted.
        var errors = Enumerable.Range(1, LevelErrorScene.MaxShownErrors + 3).Select(i => new LevelError("x.json", i, "f", "expected g")).ToList();
        string text = LevelErrorScene.Describe(errors);
        Assert.Contains($"x.json:{LevelErrorScene.MaxShownErrors}: f: expected g", text);
        // The closing colon stops a number from matching the start of a longer one, as x.json:1
        // would match x.json:10.
        Assert.DoesNotContain($"x.json:{LevelErrorScene.MaxShownErrors + 1}:", text);
        Assert.Contains("and 3 more", text);
    }
}
