using RicochetRun.Platform.Physics;

/// <summary>
/// The capture mode, toggled with K: while it is on, a bullet that meets a shield piece is swallowed and
/// the shield answers with a fan of three damaging bullets from its three pieces.
/// </summary>
public class CpiState : Singleton<CpiState>
{
    /// <summary>The middle bullet of the fan leaves this much faster than a bullet's own speed.</summary>
    public const float MidFanSpeedFactor = 1.5f;

    public bool _isCpi;
    public SceneObject _bullet = null!;
    public Bullet? g;
    public Transform _rightShield = null!;
    public Transform _leftShield = null!;
    public Transform _midShield = null!;

    /// <summary>True when the scene has a capture mode and it is on; a scene without one always reflects.</summary>
    public static bool Capturing => Instance is { _isCpi: true };

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.K)) _isCpi = !_isCpi;
    }

    /// <summary>What a shield piece does in capture mode: the incoming bullet goes, its hit points untouched.</summary>
    internal static void Capture(Bullet incoming, IReflector piece)
    {
        incoming.Remove();
        var cpi = Instance!;
        cpi.PlaySound(GameSounds.CaptureFan);
        cpi.Reflect();
        piece.SetSize();
    }

    public void Reflect()
    {
        Fire(_rightShield, FanSide.Right);
        Fire(_leftShield, FanSide.Left);
        Fire(_midShield, FanSide.Middle);
    }

    private enum FanSide
    {
        Right,
        Left,
        Middle,
    }

    private void Fire(Transform piece, FanSide side)
    {
        g = Bullet.Fire(World, _bullet, piece.Position, null);
        var clone = g.SceneObject;
        g._isDamagable = true;
        var rb = clone.GetComponent<Rigidbody>()!;
        float v = g._bulletSpeed;
        rb.Velocity = side switch
        {
            FanSide.Right => new Vec3(v, 0, v),
            FanSide.Left => new Vec3(-v, 0, v),
            _ => new Vec3(0, 0, rb.Velocity.Z * -MidFanSpeedFactor),
        };
        clone.GetComponent<Health>()!.ReduceHealthNonePuppet(1);
        g = null;
    }
}
