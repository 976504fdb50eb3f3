using RicochetRun.Platform.Physics;

/// <summary>The middle piece of the shield: sends a bullet straight back up the track at its former z speed.</summary>
public class MidShield : Behaviour, IReflector
{
    public string? GetName() => null;

    public void Reflect(Rigidbody rb, Health _healthValue, Bullet bullet)
    {
        if (CpiState.Capturing)
        {
            CpiState.Capture(bullet, this);
            return;
        }
        rb.Velocity = new Vec3(0, 0, -rb.Velocity.Z);
        SetSize();
        _healthValue.ReduceHealthNonePuppet(1);
    }

    public void SetSize() => ShieldScaleController.Instance!.ReduceSizeAndTransform();
}
