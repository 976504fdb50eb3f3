using RicochetRun.Platform.Audio;

/// <summary>
/// The sound rows of the settings panel: the mute toggle and the sound and music volumes in steps of ten, bound
/// to the player's <see cref="AudioSettings"/> (the preferences), so that a change is heard and kept at once and
/// the M key's mute shows here too.
/// </summary>
public class SoundSettingsPanel : Behaviour
{
    public const int Step = 10;

    public TextLabel _muteCaption = null!;
    public TextLabel _soundLabel = null!;
    public TextLabel _musicLabel = null!;

    private AudioSettings? _settings;

    protected override void OnEnable()
    {
        _settings = GameAudio.Settings(World);
        if (_settings is not null) _settings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_settings is not null) _settings.Changed -= Refresh;
        _settings = null;
    }

    public void ToggleMute() => _settings?.ToggleMute();

    public void ChangeSound(int by)
    {
        if (_settings is not null) _settings.SoundVolume += by;
    }

    public void ChangeMusic(int by)
    {
        if (_settings is not null) _settings.MusicVolume += by;
    }

    private void Refresh()
    {
        if (_settings is null)
        {
            _muteCaption.Text = "NO SOUND";
            return;
        }
        _muteCaption.Text = _settings.Muted ? "SOUND OFF" : "SOUND ON";
        _soundLabel.Text = $"Sound {_settings.SoundVolume}%";
        _musicLabel.Text = $"Music {_settings.MusicVolume}%";
    }
}
