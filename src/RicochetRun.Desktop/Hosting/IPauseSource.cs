using RicochetRun.Platform;

namespace RicochetRun.Desktop.Hosting;

/// <summary>
/// Something outside the game that can pause it, such as the window losing focus. The loop asks it once a
/// frame, before the engine's frame, and it tells the engine's pause what it saw.
/// </summary>
public interface IPauseSource
{
    void BeforeFrame(Engine engine);
}
