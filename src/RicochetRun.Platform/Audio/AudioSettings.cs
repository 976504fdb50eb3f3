using RicochetRun.Platform.Storage;

namespace RicochetRun.Platform.Audio;

/// <summary>
/// The player's sound settings, kept in the preferences: the effects ("sound") and music volumes in percent
/// and the mute. A change is saved at once and raises <see cref="Changed"/>, which the mixer and any settings
/// panel listen to.
/// </summary>
public sealed class AudioSettings
{
    public const string SoundVolumeKey = "SoundVolume";
    public const string MusicVolumeKey = "MusicVolume";
    public const string MutedKey = "SoundMuted";
    public const int MaxVolume = 100;

    private readonly Preferences _preferences;

    public AudioSettings(Preferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        _preferences = preferences;
    }

    /// <summary>Raised after any setting changes.</summary>
    public event Action? Changed;

    /// <summary>Level of the effects, 0 to 100 (default 100).</summary>
    public int SoundVolume
    {
        get => Math.Clamp(_preferences.GetInt(SoundVolumeKey, MaxVolume), 0, MaxVolume);
        set => Set(SoundVolumeKey, Math.Clamp(value, 0, MaxVolume));
    }

    /// <summary>Level of the music, 0 to 100 (default 100).</summary>
    public int MusicVolume
    {
        get => Math.Clamp(_preferences.GetInt(MusicVolumeKey, MaxVolume), 0, MaxVolume);
        set => Set(MusicVolumeKey, Math.Clamp(value, 0, MaxVolume));
    }

    public bool Muted
    {
        get => _preferences.GetInt(MutedKey, 0) != 0;
        set => Set(MutedKey, value ? 1 : 0);
    }

    public void ToggleMute() => Muted = !Muted;

    /// <summary>Puts these settings on <paramref name="mixer"/>: percent becomes a linear level.</summary>
    public void ApplyTo(AudioMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        mixer.EffectsVolume = SoundVolume / (float)MaxVolume;
        mixer.MusicVolume = MusicVolume / (float)MaxVolume;
        mixer.Muted = Muted;
    }

    private void Set(string key, int value)
    {
        if (_preferences.HasKey(key) && _preferences.GetInt(key) == value) return;
        _preferences.SetInt(key, value);
        Changed?.Invoke();
    }
}
