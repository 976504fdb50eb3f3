/*
 * Clicks the sound controls of the settings panel and follows each change to the captions, the
 * mixer and the saved preferences. The steps share one world and build on each other: the volumes
 * and the mute are changed by buttons, then the M key undoes the mute and the panel must show it.
 */
using RicochetRun.Game.Menus;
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
        // The panel is inactive until the settings button is clicked, so the search has to include
        // inactive objects.
        var panel = w.Engine.FindObjectOfType<SettingsPanel>(includeInactive: true)!;
        Button Find(string row, string name) => panel.Transform.Find(row)!.Find(name)!.SceneObject.GetComponent<Button>()!;

        UIManager.instance!.settingsButton.Click();
        w.Frames(1);
        Assert.True(panel.SceneObject.ActiveInHierarchy);
        Assert.Equal(("ON", "100%", "100%"), (panel._muteCaption.Text, panel._soundValue.Text, panel._musicValue.Text));

        // Sound goes 100, 90, 80, 90. Music is held at 100 by the first Up, so the Down ends at
        // 90; without that limit it would end at 100.
        Find("SoundRow", "Down").Click();
        Find("SoundRow", "Down").Click();
        Find("SoundRow", "Up").Click();
        Find("MusicRow", "Up").Click();
        Find("MusicRow", "Down").Click();
        Find("MuteRow", "MuteToggle").Click();
        Assert.Equal(("OFF", "90%", "90%"), (panel._muteCaption.Text, panel._soundValue.Text, panel._musicValue.Text));
        Assert.Equal((0.9f, 0.9f, true), (audio.Mixer.EffectsVolume, audio.Mixer.MusicVolume, audio.Mixer.Muted));
        Assert.Equal((90, 90, 1), (w.Engine.Preferences.GetInt(AudioSettings.SoundVolumeKey), w.Engine.Preferences.GetInt(AudioSettings.MusicVolumeKey), w.Engine.Preferences.GetInt(AudioSettings.MutedKey)));

        var m = new InputSnapshot();
        m.PressKey(Key.M);
        w.Engine.RunFrame(GameWorld.Frame, m);
        Assert.Equal("ON", panel._muteCaption.Text);
        Assert.False(audio.Mixer.Muted);
    }
}
