namespace RicochetRun.Desktop.Hosting;

/// <summary>
/// Something that runs at a fixed point of every frame of a <see cref="GameLoop"/>: window keys, screenshots,
/// the first-frame timing line, counters of a stress run. A hook may end the run with <see cref="GameLoop.Stop"/>.
/// </summary>
public interface IFrameHook
{
    /// <summary>After the device was read (<see cref="GameLoop.DeviceInput"/>), before the tape, the bot and the frame.</summary>
    void BeforeFrame(GameLoop loop)
    {
    }

    /// <summary>After the renderer drew the frame and before it is shown (a screenshot reads the picture here).</summary>
    void AfterDraw(GameLoop loop)
    {
    }
}
