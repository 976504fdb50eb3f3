/*
 * Drives the store, settings and pause menus in a running level through scripted input, and checks
 * what they do to the game behind them. xUnit makes a new instance of the class for each test, so
 * each starts with its own MenuLevel and disposes it at the end. Tests send input frame by frame
 * through that level and then read the runner, the clock and the panels. The pause tests compare
 * the game's state as text, either before and after a pause or between a paused and an unpaused
 * run.
 */
using RicochetRun.Game.Menus;
using RicochetRun.Platform.Audio;

namespace RicochetRun.Game.Tests.Menus.Behavior;

public sealed class MenuTests : IDisposable
{
    /// <summary>
    /// Sound is switched on because the pause test reads the mixer through AudioModule.
    /// </summary>
    private readonly MenuLevel _level = new(withSound: true);

    public void Dispose() => _level.Dispose();

    /// <summary>
    /// Looked up on each use instead of being stored, because a restart replaces the level's
    /// objects and a kept reference would belong to the old ones.
    /// </summary>
    private PauseMenu Pause => _level.Find<PauseMenu>();

    /// <summary>
    /// Holds the pointer on the track with a sideways movement that cycles from -3 to 3: frame 0
    /// gives -3, frame 3 gives 0, frame 6 gives 3. It depends on the frame number alone, so two
    /// runs can be fed identical input.
    /// </summary>
    private static InputSnapshot Held(int frame) => ScriptedInput.Hold(MenuLevel.Track.X, MenuLevel.Track.Y, dx: frame % 7 - 3);

    /// <summary>Sets the run off and holds on, steering a little, until the shooters have bullets in the air.</summary>
    private void RunUntilBulletsFly()
    {
        _level.Frame(ScriptedInput.Press(MenuLevel.Track.X, MenuLevel.Track.Y));
        // Waits at most 400 frames for two bullets; the two checks below then tell a run that
        // never started from shooters that never fired.
        for (int i = 0; i < 400 && _level.Engine.FindObjectsOfType<Bullet>().Count < 2; i++) _level.Frame(Held(i));
        Assert.True(_level.Runner._isMoving, "the run did not start");
        Assert.True(_level.Engine.FindObjectsOfType<Bullet>().Count >= 2, "no bullets were fired");
    }

    /// <summary>Everything that moves in the level, as one value: runner, bullets, shield, crowd and the game clock.</summary>
    private string Moving()
    {
        var e = _level.Engine;
        // Sorted as text, so the order in which the engine lists the bullets does not matter. The
        // R format keeps full precision, so even a tiny movement changes the string.
        var bullets = e.FindObjectsOfType<Bullet>().Select(b => $"{b.Transform.Position.X:R},{b.Transform.Position.Z:R}").Order();
        return $"runner {_level.Runner.Transform.Position} bullets [{string.Join(" ", bullets)}] shield {Player.Instance!._shieldHealth:R} " +
            $"crowd {e.FindObjectOfType<CrowdFormation>()!.Transform.ChildCount} time {e.Time.TimeAsDouble:R} fixed {e.Time.FixedTime:R}";
    }

    [Fact]
    public void StoreAndSettingsPresses_NeverSetTheRunnerOff_ThoughTheNextPressDoes()
    {
        // The event is static and outlives the level, so the handler is removed in the finally
        // block even when a check fails.
        int firstClicks = 0;
        Action count = () => firstClicks++;
        Actions.OnFirstClick += count;
        try
        {
            var ui = _level.Ui;
            var start = _level.Runner.Transform.Position;
            _level.Click(ui.storeOpenButton);
            Assert.True(ui.storeParent.ActiveSelf);
            _level.Frames(30);
            _level.Click(ui.storeCloseButton);
            Assert.False(ui.storeParent.ActiveSelf);

            _level.Click(ui.settingsButton);
            var settings = _level.Find<SettingsPanel>();
            Assert.True(settings.SceneObject.ActiveSelf);
            _level.Click(MenuLevel.ButtonNamed(settings, "DoneButton"));

            // A press that goes down on STORE and is let go elsewhere opens nothing, and still starts nothing.
            var store = ui.storeOpenButton.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
            _level.Frame(ScriptedInput.Press(store.X, store.Y));
            _level.Frame(ScriptedInput.Release(MenuLevel.Track.X, MenuLevel.Track.Y));
            _level.Frames(10);

            Assert.False(ui.storeParent.ActiveSelf);
            Assert.False(_level.Runner._isMoving);
            Assert.Equal(0, firstClicks);
            Assert.Equal(start, _level.Runner.Transform.Position);

            // The counterpart to the checks above: the same runner does start on a plain press, so
            // it was the menus that held it still.
            _level.Frame(ScriptedInput.Press(MenuLevel.Track.X, MenuLevel.Track.Y));
            Assert.True(_level.Runner._isMoving);
            Assert.Equal(1, firstClicks);
        }
        finally
        {
            Actions.OnFirstClick -= count;
        }
    }

    public static TheoryData<string> Triggers => ["Escape", "P", "focus"];

    [Theory]
    [MemberData(nameof(Triggers))]
    public void EscPAndALostFocus_PauseTheLevel_AndNothingOfTheGameMoves_TillItResumes(string trigger)
    {
        // With bullets in the air there is something that would visibly move if the pause leaked.
        RunUntilBulletsFly();
        var held = Held(0);
        if (trigger == "focus") held.FocusLost = true;
        else held.PressKey(Enum.Parse<Key>(trigger));
        _level.Frame(held);
        Assert.True(Pause.IsOpen);
        var title = Pause._title!;
        // The state is captured one frame after the trigger, so whatever the triggering frame
        // itself still moved is not counted as movement during the pause.
        _level.Frame(Held(1));
        var frozen = Moving();
        // Collects the distinct scales of the title over 90 frames. More than 10 show that the
        // panel keeps animating while the game clock is stopped.
        var pulse = new HashSet<float>();

        for (int i = 0; i < 90; i++)
        {
            _level.Frame(Held(i));
            pulse.Add(title.LocalScale.X);
        }

        Assert.True(_level.Engine.Time.IsPaused);
        Assert.Equal(frozen, Moving());
        Assert.True(pulse.Count > 10, "the pause panel stood still");
        Assert.True(AudioModule.Of(_level.Engine)!.Mixer.MusicHeldDown);

        // Esc on the pause panel resumes, whatever opened it.
        _level.Press(Key.Escape, Held(0));
        Assert.False(Pause.IsOpen);
        _level.Frames(5, () => Held(0));
        Assert.False(_level.Engine.Time.IsPaused);
        Assert.False(AudioModule.Of(_level.Engine)!.Mixer.MusicHeldDown);
        Assert.NotEqual(frozen, Moving());
    }

    [Fact]
    public void APausedLevel_GoesOnExactlyAsIfItHadNeverPaused()
    {
        const int Before = 150, After = 120;
        // Both variants receive the same presses and the same Held frames, numbered 0 to 270. They
        // differ only at frame 150, where one also presses Escape, idles and resumes. As the game
        // time is part of the result, the whole detour must advance the clock exactly as far as
        // the one plain frame in the else branch.
        string Play(bool pause)
        {
            using var level = new MenuLevel();
            level.Frame(ScriptedInput.Press(MenuLevel.Track.X, MenuLevel.Track.Y));
            for (int i = 0; i < Before; i++) level.Frame(Held(i));
            if (pause)
            {
                var esc = Held(Before);
                esc.PressKey(Key.Escape);
                level.Frame(esc);
                // Moves the pointer elsewhere and faster than Held does, so input that reached the
                // runner during the pause would alter its final position.
                for (int i = 0; i < 60; i++) level.Frame(ScriptedInput.Hold(100f, 700f, dx: 9f));
                level.Press(Key.Escape);
            }
            else
            {
                level.Frame(Held(Before));
            }
            for (int i = 0; i < After; i++) level.Frame(Held(Before + 1 + i));
            Assert.False(level.Engine.Time.IsPaused);
            return $"{level.Runner.Transform.Position} {level.Engine.FindObjectsOfType<Bullet>().Count} {Player.Instance!._shieldHealth:R} {level.Engine.Time.TimeAsDouble:R}";
        }

        // The singletons are static, so the level made for this instance has to go before Play
        // builds its own. Dispose runs again when the test ends, so MenuLevel must accept a second
        // call.
        _level.Dispose();
        Assert.Equal(Play(pause: false), Play(pause: true));
    }

    [Fact]
    public void SettingsFromThePausePanel_GoBackToIt_AndRestartLeavesNothingPaused()
    {
        // Pauses before any press has started the run, so the menu has to open on a waiting level
        // too.
        _level.Press(Key.Escape);
        _level.Click(MenuLevel.ButtonNamed(Pause._panel, "SettingsButton"));
        var settings = _level.Find<SettingsPanel>();
        Assert.True(settings.SceneObject.ActiveSelf);
        Assert.False(Pause._panel.IsShown);

        // Escape closes only the settings here and brings the pause panel back; it does not resume
        // the game.
        _level.Press(Key.Escape);
        Assert.False(settings.SceneObject.ActiveSelf);
        Assert.True(Pause._panel.IsShown);

        // Kept so that the comparison after the restart can show that the runner was rebuilt, not
        // just moved back to the start.
        var oldRunner = _level.Runner;
        _level.Click(MenuLevel.ButtonNamed(Pause._panel, "RestartButton"));
        _level.Frames(2);
        Assert.False(_level.Engine.Time.IsPaused);
        Assert.NotSame(oldRunner, _level.Runner);
        Assert.False(Pause.IsOpen);
    }

    [Fact]
    public void Quit_EndsTheGameWithItsQuitHooks_AtTheEndOfTheFrame()
    {
        _level.Press(Key.P);
        _level.Click(MenuLevel.ButtonNamed(Pause._panel, "QuitButton"));

        Assert.True(_level.Engine.IsQuitting);
        // The singletons let go of themselves in their quit hook.
        Assert.Null(PlayerMovementHoldExample.Instance);
        // The world's log is still readable after the engine has begun to quit, so the message can
        // be checked here.
        Assert.Contains("Quit", _level.World.Log.Messages(LogLevel.Info));
    }
}
