using System.Numerics;

namespace RicochetRun.Platform.Input;

/// <summary>
/// One gamepad as a device reports it in a frame: whether one is plugged in, its name, its left stick as raw axis
/// values (−1..1, y growing downward as the window system reports it) and the buttons held down.
/// </summary>
public sealed class DeviceGamepad
{
    private readonly HashSet<GamepadButton> _down = [];

    public bool Connected { get; set; }

    public string Name { get; set; } = "";

    public Vector2 LeftStick { get; set; }

    public HashSet<GamepadButton> ButtonsDown => _down;

    public void Clear()
    {
        Connected = false;
        Name = "";
        LeftStick = Vector2.Zero;
        _down.Clear();
    }
}
