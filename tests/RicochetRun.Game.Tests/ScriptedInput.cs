namespace RicochetRun.Game.Tests;

/// <summary>Builds one frame's input the way the host would: a mouse press, hold, drag or release, or touches.</summary>
public static class ScriptedInput
{
    public static InputSnapshot Press(float x, float y) => new() { PointerPressed = true, PointerHeld = true, PointerPosition = new(x, y) };

    public static InputSnapshot Hold(float x, float y, float dx = 0, float dy = 0) =>
        new() { PointerHeld = true, PointerPosition = new(x, y), PointerDelta = new(dx, dy) };

    public static InputSnapshot Release(float x, float y) => new() { PointerReleased = true, PointerPosition = new(x, y) };

    public static InputSnapshot Idle() => new();

    /// <summary>Touches as the platform reports them: the first touch is also the primary pointer.</summary>
    public static InputSnapshot Touches(params Touch[] touches)
    {
        var s = new InputSnapshot();
        foreach (var t in touches) s.AddTouch(t);
        var first = touches[0];
        s.PointerPosition = first.Position;
        s.PointerPressed = first.Phase == TouchPhase.Began;
        s.PointerReleased = first.Phase is TouchPhase.Ended or TouchPhase.Canceled;
        s.PointerHeld = !s.PointerReleased;
        return s;
    }

    public static Touch Finger(float x, float y, TouchPhase phase, int id = 0) => new(id, new Vec2(x, y), Vec2.Zero, phase);
}
