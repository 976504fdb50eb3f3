/*
 * Drives the UI of a running game world: the lookup of its objects, the canvas for each scene
 * type, the level buttons, the loading bar and the store and settings menus. Most tests call
 * Build, which starts a four-scene world at a chosen build index, and then read the static
 * UIManager.instance that the started scene has set. A reload puts another manager there, so it
 * has to be read again after a scene change. Buttons only ask for a load, so frames must run
 * before the active scene is checked.
 */
using RicochetRun.Game.Menus;
using RicochetRun.Platform.Analytics;

namespace RicochetRun.Game.Tests.Flow.Behavior;

public class UIManagerTests
{
    /// <summary>Two game scenes and the logo and loading scenes, each with the spine and its UI tree.</summary>
    private static GameWorld Build(int startAt = 2, int? storedLevel = null)
    {
        // The order sets the build indexes: logo 0, loading 1, then two game scenes at 2 and 3.
        // Level 1 belongs to index 2 and level 2 to index 3, which the expected indexes in the
        // tests below rely on.
        var w = GameWorld.Of(
            _ => SceneSpine.Create(SceneTypes.Logo),
            _ => SceneSpine.Create(SceneTypes.Loading),
            _ => SceneSpine.Create(SceneTypes.Game),
            _ => SceneSpine.Create(SceneTypes.Game));
        // The level must be stored before the world starts, because the scene reads it while
        // starting; the level label, for one, is checked with no further frame.
        if (storedLevel is int l) w.Engine.Preferences.SetInt(PreferenceManager.CurrentLevelKey, l);
        w.Started(startAt);
        // Errors inside the engine's hooks are logged instead of reaching the test, so a scene
        // that started badly would otherwise go unnoticed here.
        Assert.Empty(w.Errors);
        return w;
    }

    [Fact]
    public void EveryFieldIsFoundAtItsPlaceInTheTree()
    {
        Build();
        var ui = UIManager.instance!;
        // Names are compared exactly as the tree spells them, so renaming an object in the tree
        // means changing its string here too.
        var expected = new (object? Found, string Name)[]
        {
            (ui.logoCanvas, "LogoCanvas"), (ui.loadingCanvas, "LoadingCanvas"), (ui.inGameCanvas, "InGameCanvas"),
            (ui.nonRestrictedInGameCanvas, "NonRestrictedInGameCanvas"), (ui.winGameBackground, "WinGameBackground"),
            (ui.loseGameBackfround, "LoseGameBackfround"), (ui.levelEndBackGround, "LevelEndBackGround"),
            (ui.storeBackground, "StoreBackground"), (ui.unlockedItemBackground, "UnlockedItemBackground"),
            (ui.bannerBackground, "BannerBackground"), (ui.storeOpenButton, "StoreOpenButton"),
            (ui.storeCloseButton, "StoreCloseButton"), (ui.restartButton, "RestartButton"),
            (ui.skipLevelButton, "SkipLevelButton"), (ui.settingsTab, "SettingsTab"), (ui.settingsButton, "SettingsButton"),
            (ui.totalCoinParentObject, "TotalCoinParent"), (ui.totalCoinText, "TotalCoinText"),
            (ui.restrictedInGameCanvas, "RestrictedInGameCanvas"), (ui.preGameParent, "PreGameParent"),
            (ui.startButtonFullScreen, "StartButtonFullScreen"), (ui.startButtonSmall, "StartButtonSmall"),
            (ui.preGameTutorialParent, "PreGameTutorialParent"), (ui.inGameParent, "InGameParent"),
            (ui.inGameProgressPrent, "InGameProgressPrent"), (ui.healthBarParent, "HealthBarParent"),
            (ui.endGameParent, "EndGameParent"), (ui.winGameParent, "WinGameParent"), (ui.nexLevelButton, "NexLevelButton"),
            (ui.loseGameParent, "LoseGameParent"), (ui.loseLevelButton, "LoseLevelButton"),
            (ui.unlockedItemParent, "UnlockedItemParent"), (ui.storeParent, "StoreParent"),
            (ui.tutorialParent, "TutorialParent"), (ui.levelNumberText, "LevelNumberText"),
        };
        foreach (var (found, name) in expected)
        {
            // The fields are of mixed kinds: plain objects, and components such as buttons and
            // texts. A component is traced back to the object that holds it, so both kinds can be
            // compared by object name.
            var o = found switch
            {
                SceneObject so => so,
                Component c => c.SceneObject,
                _ => null,
            };
            // Checked before the name, so that an empty field fails with a message saying which
            // one it was.
            Assert.True(o is not null, $"{name} was not found (no object, or it lacks its button or text)");
            Assert.Equal(name, o!.Name);
        }
    }

    [Theory]
    [InlineData(SceneTypes.Logo, true, false, false)]
    [InlineData(SceneTypes.Loading, false, true, false)]
    [InlineData(SceneTypes.Game, false, false, true)]
    [InlineData(SceneTypes.None, false, false, true)] // as the tree was authored
    public void TheCanvasOfTheSceneTypeIsShown(SceneTypes type, bool logo, bool loading, bool inGame)
    {
        // One scene is enough here, and its type is the case under test, so Build with its fixed
        // types is not used.
        GameWorld.Of(_ => SceneSpine.Create(type)).Started();
        var ui = UIManager.instance!;
        Assert.Equal((logo, loading, inGame), (ui.logoCanvas.ActiveSelf, ui.loadingCanvas.ActiveSelf, ui.inGameCanvas.ActiveSelf));
    }

    [Fact]
    public void ButtonSetterTwice_LeavesOneRunTimeHandlerOnEachButton_AndTheAuthoredOnesAlone()
    {
        Build();
        var ui = UIManager.instance!;
        // Read before the test adds a persistent listener of its own, so the final count must be
        // exactly one higher. A setter that cleared persistent listeners as well would bring it to
        // zero.
        int authored = ui.nexLevelButton.OnClick.PersistentCount;
        ui.nexLevelButton.OnClick.AddPersistentListener(() => { });
        // Starting the scene has already wired the buttons, so this is the second pass; without
        // removing the first handler it would leave two, and one click would act twice.
        ui.ButtonSetter();
        foreach (var b in new[] { ui.nexLevelButton, ui.restartButton, ui.loseLevelButton }) Assert.Equal(1, b.OnClick.RuntimeCount);
        Assert.Equal(authored + 1, ui.nexLevelButton.OnClick.PersistentCount);
    }

    [Fact]
    public void NextLevel_StoresTheNextLevelBeforeSceneEndIsHandled_AndLoadsItsScene()
    {
        var w = Build(startAt: 2);
        EventManager.WinEvent(); // the button is on the win panel
        var seen = new List<int>();
        // Notes the level as it stands while scene end is being raised, which a check after the
        // click could not tell apart from a later change.
        Action probe = () => seen.Add(PreferenceManager.instance!.CurrentLevel());
        EventManager.OnSceneEnd += probe;
        try
        {
            UIManager.instance!.nexLevelButton.Click();
        }
        finally
        {
            // The event is static and outlives this world, so the probe must come off even when
            // the click throws.
            EventManager.OnSceneEnd -= probe;
        }
        // A single entry shows that scene end was raised once, and its value that the counter had
        // already gone from 1 to 2 by then.
        Assert.Equal([2], seen);
        // The click only requests the scene; the load takes effect at the start of the next frame.
        w.Frames(1);
        Assert.Equal(3, w.Engine.ActiveScene.BuildIndex);
        Assert.Equal(2, w.Engine.Preferences.GetInt(PreferenceManager.CurrentLevelKey, 0));
    }

    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(int.MaxValue - 1, int.MaxValue, 2)]
    [InlineData(int.MaxValue, int.MaxValue, 2)] // the counter stops at its top rather than wrap to a negative level
    public void NextLevel_MovesTheCounterOnByOne_AndStopsAtItsMaximum(int level, int expected, int expectedBuildIndex)
    {
        // The world starts at index 2 whatever level is stored. The expected indexes fit two game
        // scenes taking turns: level 2 is at index 3, and 2147483647, an odd level, is at index 2.
        var w = Build(startAt: 2, storedLevel: level);
        var analytics = w.Engine.GetOrAddModule<GameAnalytics>();
        EventManager.WinEvent();
        UIManager.instance!.nexLevelButton.Click();
        w.Frames(2);
        Assert.Equal(expected, w.Engine.Preferences.GetInt(PreferenceManager.CurrentLevelKey, 0));
        Assert.Equal(expectedBuildIndex, w.Engine.ActiveScene.BuildIndex);
        var complete = Assert.Single(analytics.PendingEvents, e => e.Status == ProgressionStatus.Complete);
        // The event carries the level reached, not the one just played: winning level 1 gives
        // Level_002. D3 pads to at least three digits and cuts nothing, so the top level gives
        // Level_2147483647.
        Assert.Equal($"Level_{expected:D3}", complete.Progression);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-4)]
    [InlineData(int.MinValue)]
    public void SetCurrentLevel_NeverStoresALevelBelowOne(int value)
    {
        var w = Build();
        PreferenceManager.instance!.SetCurrentLevel(value);
        // The fallback of 0 keeps a stored 1 apart from nothing stored at all.
        Assert.Equal(1, w.Engine.Preferences.GetInt(PreferenceManager.CurrentLevelKey, 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RetryAndRestart_ReloadTheSameLevel_AndOnlyRetryRaisesSceneEnd(bool retry)
    {
        // Scene 3 and stored level 2 belong together, so reloading the same level must end at
        // index 3 again.
        var w = Build(startAt: 3, storedLevel: 2);
        int sceneEnds = 0;
        Action count = () => sceneEnds++;
        EventManager.OnSceneEnd += count;
        // The build index is 3 before and after, so only a different manager instance proves that
        // the scene was really loaded again.
        var before = UIManager.instance;
        if (retry) EventManager.LoseEvent(); // the retry button is on the lose panel
        try
        {
            var ui = UIManager.instance!;
            (retry ? ui.loseLevelButton : ui.restartButton).Click();
        }
        finally
        {
            EventManager.OnSceneEnd -= count;
        }
        Assert.Equal(retry ? 1 : 0, sceneEnds);
        w.Frames(2);
        Assert.Equal(3, w.Engine.ActiveScene.BuildIndex);
        Assert.NotSame(before, UIManager.instance);
        Assert.Equal(2, PreferenceManager.instance!.CurrentLevel());
    }

    [Fact]
    public void ASecondUIManager_RemovesItsOwnTree_AndAWinShowsThePanelOnce()
    {
        var w = GameWorld.Of(_ =>
        {
            // The spine brings a UI tree of its own, so the Build call after it makes the second.
            SceneSpine.Create(SceneTypes.Game);
            GameUi.Build();
        }).Started();
        w.Frames(1);
        Assert.Single(w.Engine.FindObjectsOfType<UIManager>());
        // Counted apart from the component: removing just the second manager would leave its
        // canvas object behind.
        Assert.Single(w.Engine.Objects, o => o.Name == "GameCanvas");
        // The game manager, the level attempt, the sound director and one tree answer a win: its UI manager, its
        // HUD's side buttons and its coin counter.
        Assert.Equal(6, EventManager.HandlerCounts().Win);
        EventManager.WinEvent();
        // ActiveInHierarchy also needs each parent to be active, so this fails if the panel is
        // switched on under a hidden canvas.
        Assert.True(UIManager.instance!.winGameParent.ActiveInHierarchy);
        Assert.True(UIManager.instance.winGameBackground.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(null, "1")]
    [InlineData(7, "7")]
    [InlineData(12, "12")]
    public void TheLevelLabelShowsTheStoredLevel(int? stored, string shown)
    {
        Build(storedLevel: stored);
        // With nothing stored the label shows 1, the first level.
        Assert.Equal(shown, UIManager.instance!.levelNumberText.Text);
    }

    [Fact]
    public void TheLoadingBar_FollowsTheAsynchronousLoad()
    {
        var w = Build(startAt: 1);
        var bar = w.Engine.FindObjectOfType<LoadingBar>()!;
        var shown = new List<float>();
        // The cap of 200 samples ends the loop if the load never finishes; the index check below
        // then fails instead of the test hanging.
        while (w.Engine.ActiveScene.BuildIndex == 1 && shown.Count < 200)
        {
            // Sampled before the frame runs, so the bar is read only while its own scene is still
            // the active one.
            shown.Add(bar.Shown);
            w.Frames(1);
        }
        Assert.Equal(2, w.Engine.ActiveScene.BuildIndex);
        // Empty through the half-second wait, then rising step by step with the load (four frames here).
        Assert.True(shown.Take(25).All(v => v == 0f));
        var rising = shown.Where(v => v > 0f).ToList();
        // With fewer than two values the pairwise check below would have nothing to compare and
        // would pass without proof.
        Assert.True(rising.Count >= 2, $"saw {string.Join(", ", shown.Skip(25))}");
        // Pairs each value with the one after it, so 0.2, 0.5, 0.9 is checked as 0.2 < 0.5 and 0.5
        // < 0.9; a repeated value fails.
        Assert.True(rising.Zip(rising.Skip(1)).All(p => p.First < p.Second));
        Assert.All(rising, v => Assert.InRange(v, 0.01f, 1f));
    }

    [Fact]
    public void TheStoreAndSettingsButtons_OpenTheirMenus_AndTheMenusCloseAgain()
    {
        var w = Build();
        var ui = UIManager.instance!;
        // The search must include inactive objects, since a closed panel is inactive.
        var settings = w.Engine.FindObjectOfType<SettingsPanel>(includeInactive: true)!;
        Click(w, ui.storeOpenButton);
        Assert.True(ui.storeParent.ActiveSelf);
        Assert.True(ui.storeCloseButton.SceneObject.ActiveSelf);
        Assert.False(ui.storeOpenButton.SceneObject.ActiveSelf);
        Click(w, ui.storeCloseButton);
        Assert.False(ui.storeParent.ActiveSelf);
        Assert.True(ui.storeOpenButton.SceneObject.ActiveSelf);

        Click(w, ui.settingsButton);
        Assert.True(settings.SceneObject.ActiveSelf);
        Click(w, settings.SceneObject.Transform.Find("DoneButton")!.SceneObject.GetComponent<Button>()!);
        Assert.False(settings.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Presses and releases the pointer at the middle of the button in two successive frames.
    /// Unlike Button.Click, this goes through the engine's own input handling, so the button must
    /// be reachable where it stands on the screen.
    /// </summary>
    private static void Click(GameWorld w, Button button)
    {
        var at = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        w.Engine.RunFrame(GameWorld.Frame, ScriptedInput.Press(at.X, at.Y));
        w.Engine.RunFrame(GameWorld.Frame, ScriptedInput.Release(at.X, at.Y));
    }
}
