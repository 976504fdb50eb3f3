using System.Numerics;

namespace RicochetRun.Platform.Input;

/// <summary>
/// What the player did in one frame, filled by the host (mouse and touch from the window) or by a script
/// (tests, replays, the autoplay bot). Positions are in pixels of the logical screen, with y growing upward.
/// </summary>
public sealed class InputSnapshot
{
    private readonly HashSet<Key> _pressed = [];
    private readonly HashSet<Key> _held = [];
    private readonly List<Touch> _touches = [];
    private readonly HashSet<GamepadButton> _buttonsPressed = [];
    private readonly HashSet<GamepadButton> _buttonsHeld = [];

    /// <summary>The primary pointer (mouse button 0, or the first touch) went down this frame.</summary>
    public bool PointerPressed { get; set; }

    /// <summary>The primary pointer came up this frame.</summary>
    public bool PointerReleased { get; set; }

    /// <summary>The primary pointer is down (also in the frame it was pressed).</summary>
    public bool PointerHeld { get; set; }

    public Vector2 PointerPosition { get; set; }

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public Vector2 PointerDelta { get; set; }

    /// <summary>The secondary mouse button went down this frame.</summary>
    public bool SecondaryPressed { get; set; }

    /// <summary>The window lost the player's attention this frame (another window took the focus, or it was minimised).</summary>
    public bool FocusLost { get; set; }

    public float ScreenWidth { get; set; } = 540;

    public float ScreenHeight { get; set; } = 960;

    public IReadOnlyList<Touch> Touches => _touches;

    public ISet<Key> KeysPressed => _pressed;

    public ISet<Key> KeysHeld => _held;

    /// <summary>Characters typed this frame, for input fields.</summary>
    public string TypedText { get; set; } = "";

    /// <summary>A gamepad is plugged in this frame.</summary>
    public bool GamepadConnected { get; set; }

    /// <summary>The gamepad's left stick, past its dead zone: each axis −1..1, length at most 1, y growing upward.</summary>
    public Vector2 LeftStick { get; set; }

    /// <summary>Gamepad buttons that went down this frame.</summary>
    public ISet<GamepadButton> ButtonsPressed => _buttonsPressed;

    /// <summary>Gamepad buttons held down this frame (also in the frame they went down).</summary>
    public ISet<GamepadButton> ButtonsHeld => _buttonsHeld;

    public void AddTouch(Touch t) => _touches.Add(t);

    public void PressKey(Key key)
    {
        _pressed.Add(key);
        _held.Add(key);
    }

    /// <summary>Presses a gamepad button in this frame (a pad that was not there is plugged in).</summary>
    public void PressButton(GamepadButton button)
    {
        GamepadConnected = true;
        _buttonsPressed.Add(button);
        _buttonsHeld.Add(button);
    }

    public void Clear()
    {
        PointerPressed = PointerReleased = PointerHeld = SecondaryPressed = FocusLost = false;
        PointerDelta = Vector2.Zero;
        TypedText = "";
        _pressed.Clear();
        _held.Clear();
        _touches.Clear();
        GamepadConnected = false;
        LeftStick = Vector2.Zero;
        _buttonsPressed.Clear();
        _buttonsHeld.Clear();
    }

    public void CopyFrom(InputSnapshot other)
    {
        PointerPressed = other.PointerPressed;
        PointerReleased = other.PointerReleased;
        PointerHeld = other.PointerHeld;
        PointerPosition = other.PointerPosition;
        PointerDelta = other.PointerDelta;
        SecondaryPressed = other.SecondaryPressed;
        FocusLost = other.FocusLost;
        ScreenWidth = other.ScreenWidth;
        ScreenHeight = other.ScreenHeight;
        TypedText = other.TypedText;
        Replace(_pressed, other._pressed);
        Replace(_held, other._held);
        _touches.Clear();
        _touches.AddRange(other._touches);
        GamepadConnected = other.GamepadConnected;
        LeftStick = other.LeftStick;
        Replace(_buttonsPressed, other._buttonsPressed);
        Replace(_buttonsHeld, other._buttonsHeld);
    }

    private static void Replace<T>(HashSet<T> into, HashSet<T> from)
    {
        into.Clear();
        into.UnionWith(from);
    }
}
