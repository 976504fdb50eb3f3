/*
 * Checks what the player sees over the running level: house labels, side buttons, capture badge,
 * hit flash and first-level hint. Each test opens its own MenuLevel, drives it by bot, key,
 * pointer or a direct game call, and then reads canvases, buttons or materials. Changes made by
 * direct calls are often checked before another frame runs, so the order of calls and frames is
 * part of what is tested.
 */
using RicochetRun.Game.Economy;
using RicochetRun.Game.Hud;
using RicochetRun.Game.Menus;
using RicochetRun.Game.Tests.Menus;

namespace RicochetRun.Game.Tests.Hud.Behavior;

public sealed class HudTests
{
    /// <summary>
    /// Pairs each label with its canvas once, up front; the canvas's Enabled flag then tells
    /// whether the label is showing.
    /// </summary>
    private static List<(WorldLabel Label, Canvas Canvas)> Labels(MenuLevel level) =>
        [.. level.Engine.FindObjectsOfType<WorldLabel>().Select(l => (l, l._canvas))];

    [Fact]
    public void HouseLabels_StayInsideThePicture_KeepOutOfTheHudAndEachOther_AndHideBehindPanels()
    {
        using var level = new MenuLevel();
        var hud = HudLayout.instance!;
        var labels = Labels(level);
        var bot = new AutoplayBot();
        int shown = 0, hidden = 0, mostAtOnce = 0;
        var frameRects = new List<(string Text, UiRect Rect)>();
        // Plays until the end panel shows, or gives up after 3600 frames and lets the assertion
        // below report it.
        for (int i = 0; i < 60 * 60 && !hud.EndShown; i++)
        {
            level.Frame(bot.NextFrame(level.Engine));
            // Holds the rectangles of the current frame alone; keeping older ones would report
            // overlaps between labels that were never on screen together.
            frameRects.Clear();
            foreach (var (label, canvas) in labels)
            {
                if (!canvas.Enabled)
                {
                    hidden++;
                    continue;
                }
                shown++;
                var r = label._label.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
                Assert.True(r.X >= 0f && r.XMax <= Canvas.LogicalSize.X && r.Y >= 0f && r.YMax <= Canvas.LogicalSize.Y, $"{label._label.Text} at {r}");
                Assert.False(hud.TouchesHud(r), $"{label._label.Text} at {r} touches the HUD");
                // Compares with the labels already accepted in this frame, and adds this one
                // afterwards, so a pair is tested once and no label is tested against itself.
                foreach (var (text, other) in frameRects)
                    Assert.False(r.Overlaps(other), $"{label._label.Text} at {r} overlaps {text} at {other} in frame {i}");
                frameRects.Add((label._label.Text, r));
            }
            mostAtOnce = Math.Max(mostAtOnce, frameRects.Count);
        }
        Assert.True(hud.EndShown, "the level did not end");
        // Without labels both shown and hidden during the run, the checks in the loop could pass
        // without having tested anything.
        Assert.True(shown > 0 && hidden > 0, $"labels shown {shown}, hidden {hidden} times");
        // The overlap check needs several labels at once to mean something.
        Assert.True(mostAtOnce >= 3, $"at most {mostAtOnce} labels showed at once");

        // The labels get one more frame to react to the end panel before they must be hidden.
        level.Frame();
        Assert.All(labels, l => Assert.False(l.Canvas.Enabled));
    }

    [Fact]
    public void HouseLabels_HideWhileAMenuIsOpen_AndComeBackAfter()
    {
        using var level = new MenuLevel();
        var labels = Labels(level);
        // Near enough to the houses for their labels to show below the HUD.
        level.Runner.Transform.Position = new Vec3(0f, 0f, 55f);
        level.Frames(60);
        // Some label has to be visible first, or the check that all are hidden behind the menu
        // would prove nothing.
        Assert.Contains(labels, l => l.Canvas.Enabled);

        level.Press(Key.Escape);
        level.Frame();
        Assert.All(labels, l => Assert.False(l.Canvas.Enabled));

        level.Press(Key.Escape);
        level.Frames(2);
        Assert.Contains(labels, l => l.Canvas.Enabled);
    }

    [Fact]
    public void TheSideButtons_RestWhileAnEndPanelShows()
    {
        using var level = new MenuLevel();
        var ui = level.Ui;
        Button[] side = [ui.storeOpenButton, ui.restartButton, ui.skipLevelButton, ui.settingsButton];
        Assert.All(side, b => Assert.True(b.Interactable));

        // Raises the loss directly, without playing to it; the buttons must be disabled before
        // another frame runs.
        EventManager.LoseEvent();
        Assert.All(side, b => Assert.False(b.Interactable));
        var scene = level.Engine.ActiveScene;
        level.Click(ui.restartButton);
        level.Click(ui.settingsButton);
        level.Frames(2);
        // A restart would have replaced the active scene, and opening the settings would have put
        // a panel on the menu stack, so both clicks were ignored.
        Assert.Same(scene, level.Engine.ActiveScene);
        Assert.Equal(0, level.Find<MenuStack>().Count);
    }

    [Fact]
    public void CaptureMode_HasABadgeOnScreenWhileItIsOn()
    {
        using var level = new MenuLevel();
        var badge = level.Find<CaptureBadge>()._badge;
        Assert.False(badge.ActiveInHierarchy);
        level.Press(Key.K);
        // Capturing is static state, so the second press of K also switches it off again.
        Assert.True(CpiState.Capturing);
        Assert.True(badge.ActiveInHierarchy);
        level.Press(Key.K);
        Assert.False(badge.ActiveInHierarchy);
    }

    [Fact]
    public void TheRunner_FlashesWhenTheShieldLosesACharge_AndComesBackToItsLook()
    {
        using var level = new MenuLevel();
        var wardrobe = level.Find<RunnerWardrobe>();
        // Keeps a reference to the material itself, so later reads of its Color follow the flash
        // without another lookup.
        var shirt = level.Runner.Transform.Find("Torso")!.Find(RicochetRun.Platform.Animation.HumanoidBuilder.MeshChildName)!
            .SceneObject.GetComponent<MeshRenderer>()!.SharedMaterial;
        var look = StoreCatalog.DefaultLook.Shirt;

        ShieldScaleController.Instance!.ReduceSizeAndTransform();
        // The flash is at full strength as soon as the charge is lost, before any frame has run.
        Assert.Equal(1f, wardrobe.Flash);
        Assert.Equal(Rgba.White, shirt.Color);
        level.Frame();
        // After one frame the red channel must still be above the look's own value, which shows
        // that the flash fades and does not stop at once.
        Assert.InRange(shirt.Color.R, look.R + 0.01f, 1f);

        // The flash time in frames at 60 per second, plus two to cover the rounding down.
        level.Frames((int)(RunnerWardrobe.FlashSeconds * 60f) + 2);
        Assert.Equal(0f, wardrobe.Flash);
        Assert.Equal(look, shirt.Color);

        // With "Reduce motion" the charge goes without a flash.
        RicochetRun.Game.Settings.GameSettings.Of(level.Engine).ReduceMotion = true;
        ShieldScaleController.Instance!.ReduceSizeAndTransform();
        Assert.Equal(0f, wardrobe.Flash);
        Assert.Equal(look, shirt.Color);
    }

    /// <summary>
    /// Level 1 shows the tutorial in place of the usual hint, level 2 the other way round, so
    /// exactly one of them is visible.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TheFirstLevel_HintsHowToPlay_UntilThePlayerHasSteered(int levelNumber, bool hinted)
    {
        using var level = new MenuLevel(level: levelNumber);
        var tutorial = level.Find<TutorialHint>();
        var usualHint = level.Ui.preGameTutorialParent;
        Assert.Equal(hinted, tutorial.IsShowing);
        Assert.Equal(!hinted, usualHint.ActiveInHierarchy);
        // Level 2 has no tutorial to follow further, so that case ends here.
        if (!hinted) return;
        Assert.Equal(TutorialHint.PressText, tutorial._text.Text);

        level.Frame(ScriptedInput.Press(MenuLevel.Track.X, MenuLevel.Track.Y));
        // Holding still for ten frames changes the text but does not count as steering, so the
        // hint must stay.
        level.Frames(10, () => ScriptedInput.Hold(MenuLevel.Track.X, MenuLevel.Track.Y));
        Assert.True(tutorial.IsShowing);
        Assert.Equal(TutorialHint.SteerText, tutorial._text.Text);

        // The pointer moves 20 pixels with a matching dx, and this movement is what lets the hint
        // go.
        level.Frame(ScriptedInput.Hold(MenuLevel.Track.X + 20f, MenuLevel.Track.Y, dx: 20f));
        level.Frames(5, () => ScriptedInput.Hold(MenuLevel.Track.X + 20f, MenuLevel.Track.Y));
        Assert.False(tutorial.IsShowing);
    }
}
