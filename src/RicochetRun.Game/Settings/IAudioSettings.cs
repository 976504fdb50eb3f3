namespace RicochetRun.Game.Settings;

/// <summary>
/// What the settings panel and the pause need from the game's sound: the two volumes, kept by the sound itself,
/// and the music dropped while the game is paused. Volumes are percentages, 0 to 100.
/// </summary>
public interface IAudioSettings
{
    int SoundVolume { get; set; }

    int MusicVolume { get; set; }

    /// <summary>True while the game is paused: the music plays on, quieter.</summary>
    bool MusicDucked { get; set; }
}
