namespace RicochetRun.Game.Settings;

/// <summary>
/// Puts the player's steering settings on the runner: the mouse and keys' sensitivity as a share of the level's
/// own, and the touch tuner's steps on top of the level's touch sensitivity.
/// </summary>
/// <remarks>
/// The mouse setting follows changes made during the level only while the runner's sensitivity is still the one
/// set here: once the finish line has switched steering off, a change of setting leaves it off.
/// </remarks>
public class SteeringSettings : Behaviour
{
    public PlayerMovementHoldExample _movement = null!;

    private float _authoredInput;
    private float _applied;
    private GameSettings? _settings;

    protected override void OnEnable()
    {
        _settings = GameSettings.Of(World);
        _settings.Changed += OnChanged;
    }

    protected override void OnDisable()
    {
        if (_settings is not null) _settings.Changed -= OnChanged;
    }

    protected override void Start()
    {
        var settings = _settings!;
        _authoredInput = _movement.inputSensivity;
        _applied = _movement.inputSensivity = _authoredInput * settings.SteeringPercent / 100f;
        _movement.mobileSensivity += settings.TouchSteps * MobileSensivitity.Step;
    }

    private void OnChanged()
    {
        if (!HasStarted || _movement == null || _movement.inputSensivity != _applied) return;
        _applied = _movement.inputSensivity = _authoredInput * _settings!.SteeringPercent / 100f;
    }
}
