using RicochetRun.Platform.Storage;

namespace RicochetRun.Game.Settings;

/// <summary>
/// The volumes kept in the preferences, for a game with nothing yet to play them: the panel's controls work and
/// remember, and whatever mixes the sound reads the same keys.
/// </summary>
public sealed class PreferenceAudioSettings(Preferences preferences) : IAudioSettings
{
    public const string SoundVolumeKey = "SoundVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const int DefaultSoundVolume = 80;
    public const int DefaultMusicVolume = 60;

    public int SoundVolume
    {
        get => Percent(preferences.GetInt(SoundVolumeKey, DefaultSoundVolume));
        set => preferences.SetInt(SoundVolumeKey, Percent(value));
    }

    public int MusicVolume
    {
        get => Percent(preferences.GetInt(MusicVolumeKey, DefaultMusicVolume));
        set => preferences.SetInt(MusicVolumeKey, Percent(value));
    }

    public bool MusicDucked { get; set; }

    private static int Percent(int value) => Math.Clamp(value, 0, 100);
}
