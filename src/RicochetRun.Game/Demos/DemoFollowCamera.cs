/// <summary>
/// Keeps the camera behind and above its target without turning with it: a camera that turned with a
/// joystick runner would change what "right" means every frame and send it in circles.
/// </summary>
public class DemoFollowCamera : Behaviour
{
    public Transform target = null!;
    public Vec3 offset = new(0f, 6f, -7.5f);

    protected override void LateUpdate()
    {
        if (target.SceneObject == null) return;
        Transform.Position = target.Position + offset;
    }
}
