using System.Numerics;

namespace RicochetRun.Platform.Input;

/// <summary>
/// Turns what a device reports each frame into the engine's <see cref="InputSnapshot"/>: window pixels
/// become logical pixels through the <see cref="Letterbox"/>, the mouse (or the first touch, when the
/// platform reports touches) becomes the primary pointer, and pointer motion is measured in logical pixels.
/// </summary>
public sealed class InputMapper
{
    private readonly IInputDevice _device;
    private readonly DeviceInput _raw = new();
    private readonly Dictionary<int, Vector2> _lastTouches = [];
    private readonly Dictionary<int, Vector2> _nowTouches = [];
    private Vector2 _lastPointer;
    private bool _hasLastPointer;
    private bool _touchWasDown;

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
