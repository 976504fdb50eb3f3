using System.Numerics;

namespace RicochetRun.Platform.Input;

/// <summary>
/// What an input device reported for one frame, in the window's own terms (pixels, y down). An
/// <see cref="InputMapper"/> turns it into the engine's <see cref="InputSnapshot"/>.
/// </summary>
public sealed class DeviceInput
{
    private readonly List<DeviceTouch> _touches = [];
    private readonly HashSet<Key> _keysDown = [];
    private readonly HashSet<Key> _keysPressed = [];

    public float WindowWidth { get; set; } = Letterbox.DefaultLogicalWidth;

    public float WindowHeight { get; set; } = Letterbox.DefaultLogicalHeight;

    public Vector2 MousePosition { get; set; }

    /// <summary>The left button is down now.</summary>
    public bool MouseDown { get; set; }

    /// <summary>The left button went down during this frame (it may be up again already).</summary>
    public bool MousePressed { get; set; }

    /// <summary>The left button came up during this frame.</summary>
    public bool MouseReleased { get; set; }

    public bool SecondaryPressed { get; set; }

    /// <summary>The window lost the focus since the last poll.</summary>
    public bool FocusLost { get; set; }

    /// <summary>Fingers on the screen now, each with a stable id while it stays down.</summary>
    public List<DeviceTouch> Touches => _touches;

    public HashSet<Key> KeysDown => _keysDown;

    /// <summary>Keys that went down this frame (a key tapped within one frame is here but not in <see cref="KeysDown"/>).</summary>
    public HashSet<Key> KeysPressed => _keysPressed;

    public string TypedText { get; set; } = "";

    /// <summary>The gamepad in use, if one is plugged in.</summary>
    public DeviceGamepad Gamepad { get; } = new();

    public void Clear()
    {
        MousePressed = MouseReleased = MouseDown = SecondaryPressed = FocusLost = false;
        _touches.Clear();
        _keysDown.Clear();
        _keysPressed.Clear();
        TypedText = "";
        Gamepad.Clear();
    }
}

/// <summary>One finger as the device reports it: an id and a window position (y down).</summary>
public readonly record struct DeviceTouch(int Id, Vector2 Position);

/// <summary>A source of device input polled once per frame: the window, or a script in tests.</summary>
public interface IInputDevice
{
    /// <summary>Fills <paramref name="into"/> (already cleared) with this frame's state.</summary>
    void Poll(DeviceInput into);
}
