using Raylib_cs;
using RicochetRun.Platform.Input;

namespace RicochetRun.Desktop.Window;

/// <summary>Reads this frame's mouse, touches, keys, typed characters and gamepad from raylib (window thread only).</summary>
/// <remarks>
/// raylib asks the window system every frame which gamepads are present, so a pad plugged in while the game runs
/// is read from the next frame, and one pulled out stops being read: the first present pad is used, and the one in
/// use is kept while it stays present.
/// </remarks>
internal sealed class RaylibInputDevice : IInputDevice
{
    /// <summary>raylib's own limit on gamepads.</summary>
    private const int MaxGamepads = 4;

    private static readonly (Platform.Input.GamepadButton Ours, Raylib_cs.GamepadButton Raylib)[] Buttons =
    [
        (Platform.Input.GamepadButton.A, Raylib_cs.GamepadButton.RightFaceDown),
        (Platform.Input.GamepadButton.B, Raylib_cs.GamepadButton.RightFaceRight),
        (Platform.Input.GamepadButton.X, Raylib_cs.GamepadButton.RightFaceLeft),
        (Platform.Input.GamepadButton.Y, Raylib_cs.GamepadButton.RightFaceUp),
        (Platform.Input.GamepadButton.LeftBumper, Raylib_cs.GamepadButton.LeftTrigger1),
        (Platform.Input.GamepadButton.RightBumper, Raylib_cs.GamepadButton.RightTrigger1),
        (Platform.Input.GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (Platform.Input.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (Platform.Input.GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (Platform.Input.GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (Platform.Input.GamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (Platform.Input.GamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Platform.Input.GamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (Platform.Input.GamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    private readonly System.Text.StringBuilder _typed = new();
    private int _pad = -1;
    // False until the window has had the focus once: a display without a window manager may never give it, and
    // that is no loss of the player's attention.
    private bool _focused;

    public void Poll(DeviceInput into)
    {
        PixelRatio.FollowMouse();
        into.WindowWidth = Raylib.GetScreenWidth();
        into.WindowHeight = Raylib.GetScreenHeight();
        into.MousePosition = Raylib.GetMousePosition();
        into.MouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        into.MousePressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        into.MouseReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
        into.SecondaryPressed = Raylib.IsMouseButtonPressed(MouseButton.Right);
        // Only the moment it goes: a game paused by it stays paused when the focus comes back, for the player to resume.
        bool focused = Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized();
        into.FocusLost = _focused && !focused;
        _focused = focused;

        int touches = Raylib.GetTouchPointCount();
        for (int i = 0; i < touches; i++)
            into.Touches.Add(new DeviceTouch(Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i)));

        foreach (var (key, rl) in KeyMap.Pairs)
        {
            if (Raylib.IsKeyDown(rl)) into.KeysDown.Add(key);
            if (Raylib.IsKeyPressed(rl)) into.KeysPressed.Add(key);
        }
        // The queue still holds keys that went down and up between two frames.
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            var key = KeyMap.FromRaylib(k);
            if (key != Key.None) into.KeysPressed.Add(key);
        }
        _typed.Clear();
        for (int ch = Raylib.GetCharPressed(); ch != 0; ch = Raylib.GetCharPressed())
        {
            if (ch <= 0xFFFF) _typed.Append((char)ch);
            else _typed.Append(char.ConvertFromUtf32(ch));
        }
        into.TypedText = _typed.Length == 0 ? "" : _typed.ToString();
        PollGamepad(into.Gamepad);
    }

    private void PollGamepad(DeviceGamepad into)
    {
        if (_pad < 0 || !Raylib.IsGamepadAvailable(_pad))
        {
            _pad = -1;
            for (int i = 0; i < MaxGamepads && _pad < 0; i++)
                if (Raylib.IsGamepadAvailable(i)) _pad = i;
        }
        if (_pad < 0) return;
        into.Connected = true;
        into.Name = Raylib.GetGamepadName_(_pad);
        into.LeftStick = new System.Numerics.Vector2(Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(_pad, GamepadAxis.LeftY));
        foreach (var (ours, rl) in Buttons)
            if (Raylib.IsGamepadButtonDown(_pad, rl)) into.ButtonsDown.Add(ours);
    }
}
