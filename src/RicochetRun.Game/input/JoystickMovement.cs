namespace TolvGames.InputSystem;

/// <summary>
/// A floating joystick on the UI overlay: the base and knob jump to where the finger goes down, the knob
/// follows the drag within a radius, and <see cref="joystickVector"/> is the drag's direction.
/// </summary>
public class JoystickMovement : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public const float MinDrag = 0.00001f;

    public SceneObject innerJoystick = null!;
    public SceneObject outerJoystick = null!;
    public Vec2 joystickVector;
    public string description = "";
    private Vec2 joystickTouchPos;
    private Vec2 joystickOriginalPos;
    private float joystickRadius;
    public static JoystickMovement? Instance
    {
        get => ThreadScopedInstance<JoystickMovement>.Value;
        set => ThreadScopedInstance<JoystickMovement>.Value = value;
    }

    public bool IsMoving => MathF.Abs(joystickVector.X) + MathF.Abs(joystickVector.Y) != 0f;

    public float Radius => joystickRadius;

    public Vec2 RestPosition => joystickOriginalPos;

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
    }

    protected override void Start()
    {
        var outer = outerJoystick.GetComponent<RectTransform>()!;
        joystickOriginalPos = outer.ScreenPosition;
        joystickRadius = outer.SizeDelta.Y * Transform.GetChild(0).LocalScale.X * 0.5f;
    }

    public void OnPointerDown(PointerEventData data)
    {
        _ = data; // the press point is the primary pointer's, as the platform reports it
        var p = World.Input.MousePosition;
        Place(innerJoystick, p);
        Place(outerJoystick, p);
        joystickTouchPos = p;
    }

    public void OnDrag(PointerEventData data)
    {
        var d = data.Position - joystickTouchPos;
        float length = d.Length();
        joystickVector = length > MinDrag ? d / length : Vec2.Zero;
        float r = length < joystickRadius ? length : joystickRadius;
        Place(innerJoystick, joystickTouchPos + joystickVector * r);
    }

    public void OnPointerUp(PointerEventData data)
    {
        _ = data;
        joystickVector = Vec2.Zero;
        Place(innerJoystick, joystickOriginalPos);
        Place(outerJoystick, joystickOriginalPos);
    }

    private static void Place(SceneObject image, Vec2 screen) => image.GetComponent<RectTransform>()!.ScreenPosition = screen;
}
