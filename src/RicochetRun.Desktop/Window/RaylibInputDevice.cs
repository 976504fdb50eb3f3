using Raylib_cs;
using RicochetRun.Platform.Input;

namespace RicochetRun.Desktop.Window;

/// <summary>Reads this frame's mouse, touches, keys and typed characters from raylib (window thread only).</summary>
internal sealed class RaylibInputDevice : IInputDevice
{
    private readonly System.Text.StringBuilder _typed = new();
    // False until the window has had the focus once: a display without a window manager may never give it, and
    // that is no loss of the player's attention.
    private bool _focused;

    public void Poll(DeviceInput into)
    {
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
    }
}
