using RicochetRun.Platform.Audio;
using RicochetRun.Platform.Storage;

namespace RicochetRun.Game.Settings;

/// <summary>
/// The player's settings for one game, every one kept in the preferences: the sound's volumes and mute (the
/// sound's own <see cref="AudioSettings"/>), screen shake, and the steering sensitivity for the mouse and keys
/// and for touch; how the game is shown is in the other part of this class.
/// </summary>
/// <remarks>
/// Steering is kept relative to what each level authors: the mouse and keys as a percentage of the runner's own
/// sensitivity, touch as a number of the tuner's steps of <see cref="MobileSensivitity.Step"/> added to it.
/// </remarks>
public sealed partial class GameSettings : IEngineModule, IEngineAware
{
    public const string ScreenShakeKey = "ScreenShake";
    public const string SteeringKey = "SteeringSensitivity";
    public const string TouchStepsKey = "TouchSensitivitySteps";

    public const int VolumeStep = 10;
    public const int SteeringStep = 25;
    public const int MinSteering = 25;
    public const int MaxSteering = 300;
    public const int DefaultSteering = 100;

    private Engine _engine = null!;
    private AudioSettings? _audio;

    void IEngineAware.Attach(Engine engine) => _engine = engine;

    public static GameSettings Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAddModule<GameSettings>();
    }

    private Preferences Preferences => _engine.Preferences;

    /// <summary>
    /// The sound's settings: the audio module's, which the mix follows, or in a game without sound the same keys
    /// in the preferences. A change there (the M key) is a change here too.
    /// </summary>
    public AudioSettings Audio
    {
        get
        {
            if (_audio is null)
            {
                _audio = AudioModule.Of(_engine)?.Settings ?? new AudioSettings(Preferences);
                _audio.Changed += () => Changed?.Invoke();
            }
            return _audio;
        }
    }

    /// <summary>Raised after any setting changes.</summary>
    public event Action? Changed;

    // The sound's own settings raise their change, and with it this one.
    public int SoundVolume
    {
        get => Audio.SoundVolume;
        set => Audio.SoundVolume = value;
    }

    public int MusicVolume
    {
        get => Audio.MusicVolume;
        set => Audio.MusicVolume = value;
    }

    public bool Muted
    {
        get => Audio.Muted;
        set => Audio.Muted = value;
    }

    public bool ScreenShake
    {
        get => Preferences.GetInt(ScreenShakeKey, 1) != 0;
        set => Set(() => Preferences.SetInt(ScreenShakeKey, value ? 1 : 0));
    }

    /// <summary>The mouse and keys' steering, in percent of the level's own; stepped and bounded.</summary>
    public int SteeringPercent
    {
        get => Math.Clamp(Preferences.GetInt(SteeringKey, DefaultSteering), MinSteering, MaxSteering);
        set => Set(() => Preferences.SetInt(SteeringKey, Math.Clamp(value, MinSteering, MaxSteering)));
    }

    /// <summary>The touch tuner's presses so far: plus counts up, minus down, with no bound, as the tuner has none.</summary>
    public int TouchSteps
    {
        get => Preferences.GetInt(TouchStepsKey, 0);
        set => Set(() => Preferences.SetInt(TouchStepsKey, value));
    }

    private void Set(Action write)
    {
        write();
        Changed?.Invoke();
    }
}
