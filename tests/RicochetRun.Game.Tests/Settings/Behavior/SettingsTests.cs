/*
 * Works the settings in a running level and checks what reaches the panel's texts, the runner, the
 * camera and the next game. The first test goes through the panel, with Open and Press clicking
 * its buttons; the others write to GameSettings directly and look at the value kept or the object
 * it drives. Every level is built on the Data of the base class, which is how a second level finds
 * what the first one left.
 */
using RicochetRun.Game.Hud;
using RicochetRun.Game.Menus;
using RicochetRun.Game.Settings;
using RicochetRun.Game.Tests.Menus;

namespace RicochetRun.Game.Tests.Settings.Behavior;

public sealed class SettingsTests() : SavedGameTests("ricochet-settings")
{
    private static SettingsPanel Open(MenuLevel level)
    {
        level.Click(level.Ui.settingsButton);
        // Waits out the pop animation at 60 frames a second, cut to whole frames, plus two to
        // spare.
        level.Frames((int)(MenuPanel.PopSeconds * 60f) + 2);
        return level.Find<SettingsPanel>();
    }

    private static void Press(MenuLevel level, SettingsPanel panel, string row, string button) =>
        level.Click(panel.SceneObject.Transform.Find(row)!.Find(button)!.SceneObject.GetComponent<Button>()!);

    [Fact]
    public void EveryControl_ChangesItsSetting_KeptInThePreferences_ForTheNextGameAndItsRunner()
    {
        float authoredTouch;
        using (var level = new MenuLevel(Data))
        {
            authoredTouch = level.Runner.mobileSensivity;
            var panel = Open(level);
            Press(level, panel, "SoundRow", "Down");
            // Music is already at 100, so Up must leave it there, and 100 is what the second level
            // reads back.
            Press(level, panel, "MusicRow", "Up");
            Press(level, panel, "MuteRow", "MuteToggle");
            Press(level, panel, "ShakeRow", "ShakeToggle");
            Press(level, panel, "SteeringRow", "Up");
            Press(level, panel, "SteeringRow", "Up");
            Press(level, panel, "TouchRow", GameUi.TunerPlusName);
            level.Frame();

            Assert.Equal("90%", panel._soundValue.Text);
            // Both captions say whether something is on, so the mute caption reads OFF while Muted
            // is true.
            Assert.Equal(("OFF", "OFF"), (panel._shakeCaption.Text, panel._muteCaption.Text));
            Assert.Equal("150%", panel._steeringValue.Text);
            // The tuner moved the runner at once, and its field shows it while the game is paused.
            Assert.Equal(authoredTouch + MobileSensivitity.Step, level.Runner.mobileSensivity, 5);
            Assert.Equal(level.Runner.mobileSensivity.ToString(System.Globalization.CultureInfo.InvariantCulture), panel._tuner.field.Text);
            Assert.Equal(1.5f, level.Runner.inputSensivity, 5);
        }

        // The first level is disposed by now, so what this one shows comes from the preferences
        // and not from a live object.
        using var again = new MenuLevel(Data);
        var settings = GameSettings.Of(again.Engine);
        Assert.Equal((90, 100, false, 150, 1), (settings.SoundVolume, settings.MusicVolume, settings.ScreenShake, settings.SteeringPercent, settings.TouchSteps));
        Assert.True(settings.Muted);
        Assert.Equal(1.5f, again.Runner.inputSensivity, 5);
        Assert.Equal(authoredTouch + MobileSensivitity.Step, again.Runner.mobileSensivity, 5);
    }

    [Theory]
    [InlineData(GameSettings.MaxSteering + 100, GameSettings.MaxSteering)]
    [InlineData(-5, GameSettings.MinSteering)]
    public void Steering_StaysWithinItsBounds(int asked, int kept)
    {
        using var level = new MenuLevel(Data);
        var settings = GameSettings.Of(level.Engine);
        settings.SteeringPercent = asked;
        // The same number goes to the volume, whose own bounds are 0 and 100.
        settings.SoundVolume = asked;
        Assert.Equal(kept, settings.SteeringPercent);
        Assert.InRange(settings.SoundVolume, 0, 100);
    }

    [Fact]
    public void AChangeOfSteering_AfterTheFinishLineSwitchedSteeringOff_LeavesItOff()
    {
        using var level = new MenuLevel(Data);
        var settings = GameSettings.Of(level.Engine);
        settings.SteeringPercent = 200;
        Assert.Equal(2f, level.Runner.inputSensivity, 5);

        // Zero is how the runner looks once steering is off; a setting that wrote its factor
        // regardless would make this 0.5.
        level.Runner.inputSensivity = 0f;
        settings.SteeringPercent = 50;
        Assert.Equal(0f, level.Runner.inputSensivity);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)] // "Reduce motion" wins over screen shake
    public void AFollowerHit_ShakesTheCamera_OnlyWithScreenShakeOn_AndMotionNotReduced(bool shakeOn, bool reduceMotion, bool on)
    {
        using var level = new MenuLevel(Data);
        GameSettings.Of(level.Engine).ScreenShake = shakeOn;
        GameSettings.Of(level.Engine).ReduceMotion = reduceMotion;
        var shake = level.Find<ScreenShake>();
        level.Frame(ScriptedInput.Press(MenuLevel.Track.X, MenuLevel.Track.Y));
        level.Frames(5);
        // The camera keeps to the track's centre line: any sideways offset is the shake's.
        Assert.Equal(0f, shake.Transform.Position.X);
        var follower = level.Engine.FindObjectOfType<Civil>()!;

        // A hit that takes no health is enough to set off the shake.
        follower.ReduceHealth(0);
        var seen = new List<float>();
        for (int i = 0; i < 20; i++)
        {
            level.Frame();
            seen.Add(shake.Transform.Position.X);
        }

        Assert.Equal(on, seen.Any(x => x != 0f));
        // In each case the last of the 20 samples must be exactly 0: a shake has ended and put the
        // camera back on the centre line.
        Assert.Equal(0f, seen[^1]);
    }
}
