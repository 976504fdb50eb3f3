using RicochetRun.Platform.Physics;

/// <summary>A runner driven by the on-screen joystick: one unit a second in the stick's ground direction.</summary>
public class PlayerMovementJoystickExample : Behaviour
{
    private Rigidbody rb = null!;

    protected override void Start() => rb = GetComponent<Rigidbody>()!;

    protected override void Update()
    {
        var v = TolvUtility.TolvJoystickInput(Transform, true);
        rb.Velocity = new Vec3(v.X, 0, v.Y);
    }
}
