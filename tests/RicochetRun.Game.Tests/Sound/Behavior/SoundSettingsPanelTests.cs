using RicochetRun.Platform.Audio;

namespace RicochetRun.Game.Tests.Sound.Behavior;

public class SoundSettingsPanelTests
{
    [Fact]
    public void TheSettingsPanel_ChangesTheVolumesAndTheMute_ShowsThem_AndFollowsTheMKey()
    {
        var w = new GameWorld(new SceneBuildList([new SceneDefinition("level", _ => SceneSpine.Create(SceneTypes.Game))]));
        var audio = GameAudio.Attach(w.Engine);
        w.Started();
        var panel = w.Engine.FindObjectOfType<SoundSettingsPanel>(includeInactive: true)!;
        Button Find(string name) => w.Engine.Find(name)!.GetComponent<Button>()!;

        w.Engine.Find("SettingsButton")!.GetComponent<Button>()!.Click();
        w.Frames(1);
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.Equal(("SOUND ON", "Sound 100%", "Music 100%"), (panel._muteCaption.Text, panel._soundLabel.Text, panel._musicLabel.Text));

        Find("SoundDown").Click();
        Find("SoundDown").Click();
        Find("SoundUp").Click();
        Find("MusicUp").Click();
        Find("MusicDown").Click();
        Find("MuteButton").Click();
        Assert.Equal(("SOUND OFF", "Sound 90%", "Music 90%"), (panel._muteCaption.Text, panel._soundLabel.Text, panel._musicLabel.Text));
        Assert.Equal((0.9f, 0.9f, true), (audio.Mixer.EffectsVolume, audio.Mixer.MusicVolume, audio.Mixer.Muted));
        Assert.Equal((90, 90, 1), (w.Engine.Preferences.GetInt(AudioSettings.SoundVolumeKey), w.Engine.Preferences.GetInt(AudioSettings.MusicVolumeKey), w.Engine.Preferences.GetInt(AudioSettings.MutedKey)));

        var m = new InputSnapshot();
        m.PressKey(Key.M);
        w.Engine.RunFrame(GameWorld.Frame, m);
        Assert.Equal("SOUND ON", panel._muteCaption.Text);
        Assert.False(audio.Mixer.Muted);
    }
}
