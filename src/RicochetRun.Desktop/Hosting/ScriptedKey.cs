using System.Globalization;
using RicochetRun.Platform.Input;

namespace RicochetRun.Desktop.Hosting;

/// <summary>
/// A key pressed in one frame, for a developer or a test to reach the window's own keys (F11, F12, Esc) without a
/// keyboard. Headless it is laid on the frame's input; the window sends it through the window system instead, so
/// that it arrives exactly as a real key does.
/// </summary>
public sealed record ScriptedKey(Key Key, long Frame)
{
    /// <summary>"KEY,FRAME" with a key name such as F12, Escape or K and a frame from 1; null when it is not that.</summary>
    public static ScriptedKey? Parse(string text)
    {
        var p = text.Split(',');
        if (p.Length != 2 || !Enum.TryParse<Key>(p[0].Trim(), ignoreCase: true, out var key) || key == Key.None || !Enum.IsDefined(key)
            || int.TryParse(p[0], out _))
            return null;
        if (!long.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1) return null;
        return new ScriptedKey(key, frame);
    }

    /// <summary>Presses the key in <paramref name="snapshot"/> if <paramref name="frame"/> is its frame.</summary>
    public void Apply(InputSnapshot snapshot, long frame)
    {
        if (frame == Frame) snapshot.PressKey(Key);
    }
}
