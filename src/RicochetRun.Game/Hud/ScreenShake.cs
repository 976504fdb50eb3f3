using RicochetRun.Game.Settings;

namespace RicochetRun.Game.Hud;

/// <summary>
/// Shakes the camera for a moment when a follower is hit and when the shield crushes something, unless the
/// player has turned screen shake off or asked for reduced motion.
/// </summary>
/// <remarks>
/// The offset is taken off again before the frame's updates and put back after the camera's own follow, so the
/// follow never chases it. It comes from the shake's own time, not from the game's random numbers, so a shake
/// changes nothing else in a run.
/// </remarks>
public class ScreenShake : Behaviour
{
    public const float Amplitude = 0.12f;
    public const float Seconds = 0.22f;

    private Vec3 _offset;
    private float _left;
    private GameSettings? _settings;

    public bool IsShaking => _left > 0f;

    protected override void OnEnable()
    {
        _settings = GameSettings.Of(World);
        GameFeel.FollowerHit += Shake;
        GameFeel.Crushed += Shake;
    }

    protected override void OnDisable()
    {
        GameFeel.FollowerHit -= Shake;
        GameFeel.Crushed -= Shake;
        Transform.Position -= _offset;
        _offset = Vec3.Zero;
        _left = 0f;
    }

    public void Shake()
    {
        if (_settings is { Shakes: true }) _left = Seconds;
    }

    protected override void Update()
    {
        Transform.Position -= _offset;
        _offset = Vec3.Zero;
    }

    protected override void LateUpdate()
    {
        if (_left <= 0f) return;
        _left = MathF.Max(0f, _left - World.Time.DeltaTime);
        float strength = Amplitude * (_left / Seconds);
        float t = World.Time.Time;
        _offset = new Vec3(MathF.Sin(t * 71f) * strength, MathF.Sin(t * 53f + 1.3f) * strength, 0f);
        Transform.Position += _offset;
    }
}
