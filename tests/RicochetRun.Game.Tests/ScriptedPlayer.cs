namespace RicochetRun.Game.Tests;

/// <summary>
/// A keyboard, a mouse and a gamepad that a test works between frames, read through the same
/// <see cref="InputMapper"/> the window uses: keys and buttons go down and up, the stick and the mouse move.
/// </summary>
public sealed class ScriptedPlayer : IInputDevice
{
    private readonly HashSet<Key> _keysDown = [];
    private readonly HashSet<Key> _keysPressed = [];
    private readonly HashSet<GamepadButton> _buttonsDown = [];
    private bool _mousePressed, _mouseReleased;

    public ScriptedPlayer() => Mapper = new InputMapper(this);

    public InputMapper Mapper { get; }

    public bool PadConnected { get; set; }

    /// <summary>The left stick as the window system reports it (y down).</summary>
    public Vec2 Stick { get; set; }

    public Vec2 Mouse { get; set; } = new(270, 480);

    public bool MouseDown { get; private set; }

    public void KeyDown(Key key)
    {
        if (_keysDown.Add(key)) _keysPressed.Add(key);
    }

    public void KeyUp(Key key) => _keysDown.Remove(key);

    public void ButtonDown(GamepadButton button)
    {
        PadConnected = true;
        _buttonsDown.Add(button);
    }

    public void ButtonUp(GamepadButton button) => _buttonsDown.Remove(button);

    public void MousePress()
    {
        MouseDown = _mousePressed = true;
    }

    public void MouseRelease()
    {
        MouseDown = false;
        _mouseReleased = true;
    }

    /// <summary>One frame of <paramref name="dt"/> seconds on what the player does now.</summary>
    public void Frame(Engine engine, float dt = GameWorld.Frame)
    {
        var snapshot = new InputSnapshot();
        Mapper.Fill(snapshot);
        engine.RunFrame(dt, snapshot);
    }

    /// <summary>A key tapped: down for one frame, then up.</summary>
    public void Tap(Engine engine, Key key)
    {
        KeyDown(key);
        Frame(engine);
        KeyUp(key);
    }

    public void Tap(Engine engine, GamepadButton button)
    {
        ButtonDown(button);
        Frame(engine);
        ButtonUp(button);
    }

    void IInputDevice.Poll(DeviceInput into)
    {
        into.WindowWidth = Letterbox.DefaultLogicalWidth;
        into.WindowHeight = Letterbox.DefaultLogicalHeight;
        into.KeysDown.UnionWith(_keysDown);
        into.KeysPressed.UnionWith(_keysPressed);
        _keysPressed.Clear();
        into.MousePosition = Mouse;
        into.MouseDown = MouseDown;
        into.MousePressed = _mousePressed;
        into.MouseReleased = _mouseReleased;
        _mousePressed = _mouseReleased = false;
        if (!PadConnected) return;
        into.Gamepad.Connected = true;
        into.Gamepad.Name = "Scripted gamepad";
        into.Gamepad.LeftStick = Stick;
        into.Gamepad.ButtonsDown.UnionWith(_buttonsDown);
    }
}
