using RicochetRun.Platform.Physics;

/// <summary>A side piece of the shield: sends a bullet forward and outwards, on the side of the runner where it struck.</summary>
public class Shield : Behaviour, IReflector
{
    public Player player = null!;

    protected override void Awake() => player = World.FindObjectOfType<Player>()!;

    public string? GetName() => SceneObject.Name;

    public void Reflect(Rigidbody rb, Health _healthValue, Bullet bullet)
    {
        if (CpiState.Capturing)
        {
            CpiState.Capture(bullet, this);
            return;
        }
        var offset = rb.Position - player.Transform.Position;
        // A bullet dead on the runner's line counts as the right side.
        float s = offset.X < 0 ? -1f : 1f;
        float v = bullet._bulletSpeed;
        rb.Velocity = new Vec3(s * v, 0, v);
        SetSize();
        _healthValue.ReduceHealthNonePuppet(1);
    }

    public void SetSize() => ShieldScaleController.Instance!.ReduceSizeAndTransform();
}
