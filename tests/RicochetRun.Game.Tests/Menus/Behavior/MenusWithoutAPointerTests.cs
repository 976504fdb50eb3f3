using RicochetRun.Game.Controls;
using RicochetRun.Game.Menus;

namespace RicochetRun.Game.Tests.Menus.Behavior;

/// <summary>The pause panel, the settings and their pages driven through the mapper by keys alone or a gamepad alone.</summary>
public sealed class MenusWithoutAPointerTests() : SavedGameTests("ricochet-menu-keys")
{
    private sealed class Player(MenuLevel level)
    {
        public ScriptedPlayer Device { get; } = new();

        public FocusNavigator Navigator => level.Find<FocusNavigator>();

        public string? Focused => Navigator.Focused?.SceneObject.Name;

        // A tap is a frame down and a frame up: the ring moves to a panel that opened in the frame after it opened.
        public void Tap(Key key)
        {
            Device.Tap(level.Engine, key);
            Device.Frame(level.Engine);
        }

        public void Tap(GamepadButton button)
        {
            Device.Tap(level.Engine, button);
            Device.Frame(level.Engine);
        }

        /// <summary>Presses <paramref name="key"/> until the ring is on <paramref name="name"/>; fails if it never gets there.</summary>
        public void MoveTo(string name, Key key)
        {
            for (int i = 0; i < 12 && Focused != name; i++) Tap(key);
            Assert.Equal(name, Focused);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Device.Frame(level.Engine);
        }
    }

    [Fact]
    public void AKeyRemappedWithTheKeyboardAlone_InTheControlsPage_SteersAfterARelaunch()
    {
        using (var level = new MenuLevel(Data))
        {
            var p = new Player(level);
            var pause = level.Find<PauseMenu>();
            p.Tap(Key.Escape);
            Assert.True(pause.IsOpen);
            Assert.Equal("ResumeButton", p.Focused);
            p.MoveTo("SettingsButton", Key.Down);
            p.Tap(Key.Enter);
            Assert.Equal("SoundRow", p.Navigator.Focused!.SceneObject.Transform.Parent!.SceneObject.Name);
            p.MoveTo("ControlsButton", Key.Down);
            p.Tap(Key.Left);
            Assert.Equal("DisplayButton", p.Focused);
            p.Tap(Key.Right);
            Assert.Equal("ControlsButton", p.Focused);
            p.Tap(Key.Enter);

            var controls = level.Find<ControlsPanel>();
            Assert.True(controls.IsActiveAndEnabled);
            Assert.Equal("Key1", p.Focused);
            // Listening: the arrows and Esc are only keys now; Esc lets go and keeps the key.
            p.Tap(Key.Enter);
            Assert.Equal((ControlAction.SteerLeft, 0), controls.ListeningTo);
            Assert.Equal(ControlsPanel.Listening, controls._keys[0][0].Text);
            p.Tap(Key.Escape);
            Assert.Null(controls.ListeningTo);
            Assert.True(controls.IsActiveAndEnabled);
            Assert.Equal("\u2190", controls._keys[0][0].Text);
            // Enter again, then J: J steers left, and the ring did not move for the key.
            p.Tap(Key.Enter);
            p.Tap(Key.J);
            Assert.Equal("J", controls._keys[0][0].Text);
            Assert.Equal("Key1", p.Focused);

            // Back out to the game: controls, settings, pause.
            p.Tap(Key.Escape);
            p.Tap(Key.Escape);
            p.Tap(Key.Escape);
            Assert.Equal(0, level.Find<MenuStack>().Count);
        }

        using var again = new MenuLevel(Data);
        var q = new Player(again);
        q.Tap(Key.Enter);
        Assert.True(again.Runner._isMoving);
        q.Device.KeyDown(Key.Left);
        q.Frames(30);
        Assert.Equal(0f, again.Runner.Transform.Position.X);
        q.Device.KeyUp(Key.Left);
        q.Device.KeyDown(Key.J);
        q.Frames(30);
        Assert.True(again.Runner.Transform.Position.X < 0f, "J steers left");
    }

    [Fact]
    public void TheGamepadAlone_PausesWithStart_GoesBackWithB_AndPressesWithA()
    {
        using var level = new MenuLevel(Data);
        var p = new Player(level);
        p.Device.PadConnected = true;
        var pause = level.Find<PauseMenu>();
        var menus = level.Find<MenuStack>();

        p.Tap(GamepadButton.B);
        Assert.Equal(0, menus.Count); // in play B does nothing
        p.Tap(GamepadButton.Start);
        Assert.True(pause.IsOpen);
        for (int i = 0; i < 4; i++) p.Tap(GamepadButton.DPadDown);
        Assert.Equal("SettingsButton", p.Focused);
        p.Tap(GamepadButton.A);
        Assert.True(level.Find<SettingsPanel>().IsActiveAndEnabled);
        p.Tap(GamepadButton.B);
        Assert.True(pause.IsOpen);
        Assert.False(level.Find<SettingsPanel>().IsActiveAndEnabled);
        p.Tap(GamepadButton.B);
        Assert.Equal(0, menus.Count);

        // Start toggles the pause panel; A on RESUME resumes too, and then starts nothing: the game was paused.
        p.Tap(GamepadButton.Start);
        p.Tap(GamepadButton.Start);
        Assert.Equal(0, menus.Count);
        p.Tap(GamepadButton.Start);
        p.Tap(GamepadButton.A);
        Assert.Equal(0, menus.Count);
        Assert.False(level.Runner._isMoving);
        p.Tap(GamepadButton.A);
        Assert.True(level.Runner._isMoving);
    }
}
