using System.Numerics;

namespace RicochetRun.Platform.Input;

/// <summary>
/// Turns what a device reports each frame into the engine's <see cref="InputSnapshot"/>: window pixels
/// become logical pixels through the <see cref="Letterbox"/>, the mouse (or the first touch, when the
/// platform reports touches) becomes the primary pointer, and pointer motion is measured in logical pixels.
/// A gamepad's left stick loses its dead zone and turns y up, and its buttons' presses are the buttons down now that
/// were not down at the last poll; a gamepad plugged in or pulled out between two polls is simply there or not.
/// </summary>
public sealed class InputMapper
{
    /// <summary>Stick travel (as a share of full travel) that reads as rest: worn sticks never quite centre.</summary>
    public const float StickDeadZone = 0.2f;

    private readonly IInputDevice _device;
    private readonly DeviceInput _raw = new();
    private readonly Dictionary<int, Vector2> _lastTouches = [];
    private readonly Dictionary<int, Vector2> _nowTouches = [];
    private Vector2 _lastPointer;
    private bool _hasLastPointer;
    private bool _touchWasDown;
    private readonly HashSet<GamepadButton> _lastButtons = [];
    private bool _padWasConnected;

    public InputMapper(IInputDevice device, float logicalWidth = Letterbox.DefaultLogicalWidth, float logicalHeight = Letterbox.DefaultLogicalHeight)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        LogicalWidth = logicalWidth;
        LogicalHeight = logicalHeight;
    }

    public float LogicalWidth { get; }

    public float LogicalHeight { get; }

    /// <summary>The letterbox of the last frame polled.</summary>
    public Letterbox Letterbox { get; private set; }

    /// <summary>The name of the gamepad at the last poll; empty without one.</summary>
    public string GamepadName { get; private set; } = "";

    /// <summary>A gamepad was plugged in or pulled out between the last two polls.</summary>
    public bool GamepadChanged { get; private set; }

    /// <summary>Polls the device and writes this frame's snapshot into <paramref name="snapshot"/>.</summary>
    public void Fill(InputSnapshot snapshot)
    {
        ArgumentNullException.ThrowIfNull(snapshot);
        _raw.Clear();
        _device.Poll(_raw);
        var box = new Letterbox(_raw.WindowWidth, _raw.WindowHeight, LogicalWidth, LogicalHeight);
        Letterbox = box;

        snapshot.Clear();
        snapshot.ScreenWidth = LogicalWidth;
        snapshot.ScreenHeight = LogicalHeight;
        snapshot.SecondaryPressed = _raw.SecondaryPressed;
        snapshot.FocusLost = _raw.FocusLost;
        snapshot.TypedText = _raw.TypedText;
        foreach (var k in _raw.KeysDown) snapshot.KeysHeld.Add(k);
        foreach (var k in _raw.KeysPressed) snapshot.KeysPressed.Add(k);
        MapGamepad(snapshot);

        Vector2 pointer;
        if (MapTouches(snapshot, box, out var primaryTouch))
        {
            pointer = primaryTouch.Position;
            snapshot.PointerPressed = primaryTouch.Phase == TouchPhase.Began;
            snapshot.PointerReleased = primaryTouch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            snapshot.PointerHeld = !snapshot.PointerReleased;
        }
        else
        {
            pointer = box.WindowToLogical(_raw.MousePosition);
            snapshot.PointerPressed = _raw.MousePressed;
            snapshot.PointerReleased = _raw.MouseReleased;
            // A press and release inside one frame still counts as held for that frame, so that the
            // frame's readers see a consistent "down" with its press.
            snapshot.PointerHeld = _raw.MouseDown || (_raw.MousePressed && _raw.MouseReleased);
        }

        // The first frame has nothing to measure against (the window system also reports a jump to the
        // window's centre there), so its motion is zero.
        snapshot.PointerDelta = _hasLastPointer ? pointer - _lastPointer : Vector2.Zero;
        snapshot.PointerPosition = pointer;
        _lastPointer = pointer;
        _hasLastPointer = true;
    }

    private void MapGamepad(InputSnapshot snapshot)
    {
        var pad = _raw.Gamepad;
        GamepadChanged = pad.Connected != _padWasConnected;
        _padWasConnected = pad.Connected;
        GamepadName = pad.Connected ? pad.Name : "";
        if (!pad.Connected)
        {
            // A pad pulled out with a button down must not leave that button held.
            _lastButtons.Clear();
            return;
        }
        snapshot.GamepadConnected = true;
        snapshot.LeftStick = DeadZone(new Vector2(pad.LeftStick.X, -pad.LeftStick.Y));
        foreach (var b in pad.ButtonsDown)
        {
            if (b == GamepadButton.None) continue;
            snapshot.ButtonsHeld.Add(b);
            if (!_lastButtons.Contains(b)) snapshot.ButtonsPressed.Add(b);
        }
        _lastButtons.Clear();
        _lastButtons.UnionWith(snapshot.ButtonsHeld);
    }

    /// <summary>
    /// A radial dead zone, rescaled so that the stick still reaches every value from 0 to 1 beyond it, and cut to a
    /// length of 1 (square gates report corners past the circle).
    /// </summary>
    public static Vector2 DeadZone(Vector2 raw)
    {
        if (!float.IsFinite(raw.X) || !float.IsFinite(raw.Y)) return Vector2.Zero;
        float length = raw.Length();
        if (length <= StickDeadZone) return Vector2.Zero;
        float scaled = Math.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return raw * (scaled / length);
    }

    /// <summary>Touches with their phases; true when the primary pointer comes from a touch this frame.</summary>
    private bool MapTouches(InputSnapshot snapshot, Letterbox box, out Touch primary)
    {
        primary = default;
        _nowTouches.Clear();
        foreach (var t in _raw.Touches) _nowTouches[t.Id] = box.WindowToLogical(t.Position);

        bool havePrimary = false;
        foreach (var t in _raw.Touches)
        {
            var pos = _nowTouches[t.Id];
            TouchPhase phase;
            Vector2 delta = Vector2.Zero;
            if (_lastTouches.TryGetValue(t.Id, out var last))
            {
                delta = pos - last;
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            }
            else
            {
                phase = TouchPhase.Began;
            }
            var touch = new Touch(t.Id, pos, delta, phase);
            snapshot.AddTouch(touch);
            if (!havePrimary) { primary = touch; havePrimary = true; }
        }
        foreach (var (id, last) in _lastTouches)
        {
            if (_nowTouches.ContainsKey(id)) continue;
            var ended = new Touch(id, last, Vector2.Zero, TouchPhase.Ended);
            snapshot.AddTouch(ended);
            if (!havePrimary && _touchWasDown && _raw.Touches.Count == 0) { primary = ended; havePrimary = true; }
        }
        _lastTouches.Clear();
        foreach (var (id, pos) in _nowTouches) _lastTouches[id] = pos;
        _touchWasDown = _raw.Touches.Count > 0;
        return havePrimary;
    }
}
