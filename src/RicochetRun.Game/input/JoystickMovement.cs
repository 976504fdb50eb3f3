namespace TolvGames.InputSystem;

/// <summary>
/// A floating joystick on the UI overlay: the base and knob jump to where the finger goes down, the knob
/// follows the drag within a radius, and <see cref="joystickVector"/> is the drag's direction.
/// </summary>
public class JoystickMovement : Behaviour
{
    public const float MinDrag = 0.00001f;

    public SceneObject innerJoystick = null!;
    public SceneObject outerJoystick = null!;
    public Vec2 joystickVector;
    public string description = "";
    private Vec2 joystickTouchPos;
    private Vec2 joystickOriginalPos;
    private float joystickRadius;
    public static JoystickMovement? Instance;

    public bool IsMoving => MathF.Abs(joystickVector.X) + MathF.Abs(joystickVector.Y) != 0f;

    public float Radius => joystickRadius;

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
    }

    protected override void Start()
    {
        var p = outerJoystick.Transform.Position;
        joystickOriginalPos = new Vec2(p.X, p.Y);
        joystickRadius = BaseHeight() * Transform.GetChild(0).LocalScale.X * 0.5f;
    }

    /// <summary>The base's rectangle height; an object without one counts its own scale as the size.</summary>
    protected virtual float BaseHeight() => outerJoystick.Transform.LocalScale.Y;

    public void PointerDown()
    {
        var p = World.Input.MousePosition;
        Place(innerJoystick, p);
        Place(outerJoystick, p);
        joystickTouchPos = p;
    }

    public void Drag(Vec2 pointer)
    {
        var d = pointer - joystickTouchPos;
        float length = d.Length();
        joystickVector = length > MinDrag ? d / length : Vec2.Zero;
        float r = length < joystickRadius ? length : joystickRadius;
        Place(innerJoystick, joystickTouchPos + joystickVector * r);
    }

    public void PointerUp()
    {
        joystickVector = Vec2.Zero;
        Place(innerJoystick, joystickOriginalPos);
        Place(outerJoystick, joystickOriginalPos);
    }

    private static void Place(SceneObject image, Vec2 screen) => image.Transform.Position = new Vec3(screen.X, screen.Y, 0f);
}
