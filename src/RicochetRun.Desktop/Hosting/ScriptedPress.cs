using System.Globalization;
using System.Numerics;
using RicochetRun.Platform.Input;

namespace RicochetRun.Desktop.Hosting;

/// <summary>
/// A press held at one logical point over a range of frames, laid over the device's input: lets a test or a
/// developer see the whole path from the window's input to a button without a real mouse.
/// </summary>
public sealed record ScriptedPress(Vector2 Position, long FromFrame, long ToFrame)
{
    /// <summary>"X,Y,FROM,TO" (logical pixels with y up, frame numbers from 1); null when it is not that.</summary>
    public static ScriptedPress? Parse(string text)
    {
        var p = text.Split(',');
        if (p.Length != 4) return null;
        var inv = CultureInfo.InvariantCulture;
        if (!float.TryParse(p[0], NumberStyles.Float, inv, out float x) || !float.TryParse(p[1], NumberStyles.Float, inv, out float y)) return null;
        if (!long.TryParse(p[2], inv, out long from) || !long.TryParse(p[3], inv, out long to) || from < 1 || to < from) return null;
        return new ScriptedPress(new Vector2(x, y), from, to);
    }

    /// <summary>Overrides the primary pointer of <paramref name="snapshot"/> for frame <paramref name="frame"/>.</summary>
    public void Apply(InputSnapshot snapshot, long frame)
    {
        if (frame < FromFrame || frame > ToFrame + 1) return;
        snapshot.PointerDelta = frame == FromFrame ? Vector2.Zero : snapshot.PointerDelta;
        snapshot.PointerPosition = Position;
        snapshot.PointerPressed = frame == FromFrame;
        snapshot.PointerHeld = frame <= ToFrame;
        snapshot.PointerReleased = frame == ToFrame + 1;
    }
}
