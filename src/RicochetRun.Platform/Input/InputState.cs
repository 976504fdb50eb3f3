using System.Numerics;

namespace RicochetRun.Platform.Input;

/// <summary>
/// The input the game reads during a frame: the host's snapshot made current at the input phase.
/// Between frames it does not change, so every component sees the same presses.
/// </summary>
public sealed class InputState
{
    /// <summary>The name of the horizontal pointer-motion axis.</summary>
    public const string MouseXAxis = "Mouse X";

    /// <summary>The name of the vertical pointer-motion axis.</summary>
    public const string MouseYAxis = "Mouse Y";

    private readonly InputSnapshot _current = new();

    /// <summary>Axis units per pixel of pointer motion.</summary>
    public float PointerAxisScale { get; set; } = 0.1f;

    public InputSnapshot Current => _current;

    internal void MakeCurrent(InputSnapshot? snapshot)
    {
        if (snapshot is null)
        {
            // No new input: held pointer and keys carry over, edges do not.
            _current.PointerPressed = _current.PointerReleased = _current.SecondaryPressed = _current.FocusLost = false;
            _current.PointerDelta = Vector2.Zero;
            _current.KeysPressed.Clear();
            _current.ButtonsPressed.Clear();
            _current.TypedText = "";
            return;
        }
        _current.CopyFrom(snapshot);
    }

    public bool GetMouseButtonDown(int button) => button == 0 ? _current.PointerPressed : button == 1 && _current.SecondaryPressed;

    public bool GetMouseButtonUp(int button) => button == 0 && _current.PointerReleased;

    public bool GetMouseButton(int button) => button == 0 && _current.PointerHeld;

    public Vector2 MousePosition => _current.PointerPosition;

    public bool GetKeyDown(Key key) => _current.KeysPressed.Contains(key);

    public bool GetKey(Key key) => _current.KeysHeld.Contains(key);

    public bool GamepadConnected => _current.GamepadConnected;

    /// <summary>The gamepad's left stick past its dead zone, y up; zero without a gamepad.</summary>
    public Vector2 LeftStick => _current.LeftStick;

    public bool GetButtonDown(GamepadButton button) => _current.ButtonsPressed.Contains(button);

    public bool GetButton(GamepadButton button) => _current.ButtonsHeld.Contains(button);

    public int TouchCount => _current.Touches.Count;

    public Touch GetTouch(int index) => _current.Touches[index];

    public float ScreenWidth => _current.ScreenWidth;

    public float ScreenHeight => _current.ScreenHeight;

    public float GetAxis(string name) => name switch
    {
        MouseXAxis => _current.PointerDelta.X * PointerAxisScale,
        MouseYAxis => _current.PointerDelta.Y * PointerAxisScale,
        _ => 0f,
    };
}
