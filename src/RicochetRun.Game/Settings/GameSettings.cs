using RicochetRun.Platform.Storage;

namespace RicochetRun.Game.Settings;

/// <summary>
/// The player's settings for one game, every one kept in the preferences: the two volumes (through
/// <see cref="Audio"/>), screen shake, and the steering sensitivity for the mouse and keys and for touch.
/// </summary>
/// <remarks>
/// Steering is kept relative to what each level authors: the mouse and keys as a percentage of the runner's own
/// sensitivity, touch as a number of the tuner's steps of <see cref="MobileSensivitity.Step"/> added to it.
/// </remarks>
public sealed class GameSettings : IEngineModule, IEngineAware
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
    private IAudioSettings? _audio;

    void IEngineAware.Attach(Engine engine) => _engine = engine;

    public static GameSettings Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAddModule<GameSettings>();
    }

    private Preferences Preferences => _engine.Preferences;

    /// <summary>The sound's volumes; the preferences alone until the game's sound puts in its own.</summary>
    public IAudioSettings Audio
    {
        get => _audio ??= new PreferenceAudioSettings(Preferences);
        set => _audio = value;
    }

    /// <summary>Raised after any setting changes.</summary>
    public event Action? Changed;

    public int SoundVolume
    {
        get => Audio.SoundVolume;
        set => Set(() => Audio.SoundVolume = Math.Clamp(value, 0, 100));
    }

    public int MusicVolume
    {
        get => Audio.MusicVolume;
        set => Set(() => Audio.MusicVolume = Math.Clamp(value, 0, 100));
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
