/// <summary>
/// A device that does what a restless player might: presses, drags, releases, taps keys, puts two fingers
/// down, plugs a gamepad in and out and works its stick and buttons, and now and then resizes the window. Seeded,
/// so a run that trips over something can be played again. K, Space, Escape and P are never pressed, nor the
/// gamepad's Start: they toggle the capture mode, rebuild the shield's collider and pause the game (where a random
/// press could find QUIT), which would turn a stress run into a different game.
/// </summary>
public sealed class RandomInputDevice : IInputDevice
{
    private static readonly Key[] Keys = BuildKeys();
    private static readonly GamepadButton[] Buttons = BuildButtons();

    private readonly Random _random;
    private Vec2 _pointer;
    private bool _mouseDown;
    private readonly List<DeviceTouch> _fingers = [];
    private float _width = Canvas.LogicalSize.X;
    private float _height = Canvas.LogicalSize.Y;
    private readonly HashSet<Key> _held = [];
    private bool _padConnected;
    private Vec2 _stick;
    private readonly HashSet<GamepadButton> _buttons = [];

    /// <summary>A device that never presses the keys bound to pause in <paramref name="engine"/>.</summary>
    public static RandomInputDevice For(Engine engine, int seed) => new(seed) { Avoid = key => PausesIn(engine, key) };

    private static bool PausesIn(Engine engine, Key key) =>
        RicochetRun.Game.Controls.ControlBindings.Of(engine).Find(key) is { Action: RicochetRun.Game.Controls.ControlAction.Pause };

    public RandomInputDevice(int seed)
    {
        _random = new Random(seed);
        _pointer = new Vec2(_width / 2f, _height / 2f);
    }

    /// <summary>The window size this device reports; a real window is resized to follow it.</summary>
    public float WindowWidth => _width;

    public float WindowHeight => _height;

    /// <summary>Keys this device has pressed so far.</summary>
    public int KeyPresses { get; private set; }

    /// <summary>Times the gamepad was plugged in or pulled out.</summary>
    public int GamepadPlugs { get; private set; }

    /// <summary>Polls with the gamepad plugged in.</summary>
    public int GamepadFrames { get; private set; }

    public int ButtonPresses { get; private set; }

    /// <summary>
    /// Keys never to press, asked at each press: the keys bound to pause, which a random press in the controls panel
    /// may have made of any key.
    /// </summary>
    public Func<Key, bool>? Avoid { get; init; }

    /// <summary>Whether the window size is changed now and then (the letterbox must follow).</summary>
    public bool Resizes { get; init; } = true;

    public void Poll(DeviceInput into)
    {
        if (Resizes && Chance(0.002))
        {
            _width = _random.Next(200, 2000);
            _height = _random.Next(200, 2000);
        }
        into.WindowWidth = _width;
        into.WindowHeight = _height;

        if (_fingers.Count > 0) PollFingers(into);
        else if (!_mouseDown && Chance(0.005)) StartFingers();
        else PollMouse(into);

        into.MousePosition = _pointer;
        into.SecondaryPressed = Chance(0.002);
        PollKeys(into);
        PollGamepad(into.Gamepad);
    }

    private void PollGamepad(DeviceGamepad into)
    {
        // Plugged in or pulled out now and then, sometimes with a button still down.
        if (Chance(_padConnected ? 0.002 : 0.01))
        {
            _padConnected = !_padConnected;
            GamepadPlugs++;
        }
        if (!_padConnected) return;
        GamepadFrames++;
        into.Connected = true;
        into.Name = "Random gamepad";
        // The stick rests, flicks or drifts; a square gate lets it reach the corners.
        if (Chance(0.04)) _stick = Vec2.Zero;
        else if (Chance(0.06)) _stick = new Vec2(Spread(1f), Spread(1f));
        else _stick = new Vec2(Math.Clamp(_stick.X + Spread(0.1f), -1f, 1f), Math.Clamp(_stick.Y + Spread(0.1f), -1f, 1f));
        into.LeftStick = _stick;
        if (Chance(0.03) && _buttons.Add(Buttons[_random.Next(Buttons.Length)])) ButtonPresses++;
        if (_buttons.Count > 0 && Chance(0.1)) _buttons.Clear();
        into.ButtonsDown.UnionWith(_buttons);
    }

    private void PollMouse(DeviceInput into)
    {
        if (!_mouseDown)
        {
            if (Chance(0.08)) _pointer = RandomPoint();
            if (Chance(0.1))
            {
                _mouseDown = true;
                into.MousePressed = true;
                // A click shorter than a frame: pressed and released before the next poll.
                if (Chance(0.1))
                {
                    _mouseDown = false;
                    into.MouseReleased = true;
                }
            }
        }
        else
        {
            _pointer = Clamp(_pointer + new Vec2(Spread(40f), Spread(40f)));
            if (Chance(0.03))
            {
                _mouseDown = false;
                into.MouseReleased = true;
            }
        }
        into.MouseDown = _mouseDown;
    }

    private void StartFingers()
    {
        int count = Chance(0.7) ? 2 : 1;
        for (int i = 0; i < count; i++) _fingers.Add(new DeviceTouch(_random.Next(0, 10), RandomPoint()));
    }

    private void PollFingers(DeviceInput into)
    {
        for (int i = _fingers.Count - 1; i >= 0; i--)
        {
            if (Chance(0.02))
            {
                _fingers.RemoveAt(i);
                continue;
            }
            var f = _fingers[i];
            _fingers[i] = f with { Position = Clamp(f.Position + new Vec2(Spread(30f), Spread(30f))) };
        }
        foreach (var f in _fingers)
        {
            // Two fingers with one id would be one finger to the device; the second is dropped.
            bool duplicate = false;
            foreach (var t in into.Touches) duplicate |= t.Id == f.Id;
            if (!duplicate) into.Touches.Add(f);
        }
        if (_fingers.Count > 0) _pointer = _fingers[0].Position;
    }

    private void PollKeys(DeviceInput into)
    {
        if (Chance(0.03))
        {
            var key = Keys[_random.Next(Keys.Length)];
            if (Avoid?.Invoke(key) != true)
            {
                into.KeysPressed.Add(key);
                _held.Add(key);
                KeyPresses++;
            }
        }
        if (_held.Count > 0 && Chance(0.1)) _held.Clear();
        into.KeysDown.UnionWith(_held);
        if (Chance(0.01)) into.TypedText = ((char)_random.Next('a', 'z' + 1)).ToString();
    }

    private bool Chance(double p) => _random.NextDouble() < p;

    private float Spread(float size) => (float)(_random.NextDouble() * 2.0 - 1.0) * size;

    // A little outside the window too: a drag does not stop at the window's edge.
    private Vec2 RandomPoint() => new((float)(_random.NextDouble() * 1.2 - 0.1) * _width, (float)(_random.NextDouble() * 1.2 - 0.1) * _height);

    private Vec2 Clamp(Vec2 p) => new(Math.Clamp(p.X, -0.1f * _width, 1.1f * _width), Math.Clamp(p.Y, -0.1f * _height, 1.1f * _height));

    private static GamepadButton[] BuildButtons()
    {
        var buttons = new List<GamepadButton>();
        foreach (var b in Enum.GetValues<GamepadButton>())
            if (b is not (GamepadButton.None or GamepadButton.Start)) buttons.Add(b);
        return [.. buttons];
    }

    private static Key[] BuildKeys()
    {
        var keys = new List<Key>();
        foreach (var k in Enum.GetValues<Key>())
        {
            if (k is Key.None or Key.K or Key.Space or Key.Escape or Key.P) continue;
            keys.Add(k);
        }
        return [.. keys];
    }
}
