using RicochetRun.Platform;
using RicochetRun.Platform.Input;

namespace RicochetRun.Desktop.Hosting;

/// <summary>
/// Draws the frame between the engine's <see cref="Engine.BeginFrame"/> and <see cref="Engine.EndFrame"/>. The window
/// supplies one that draws with raylib; headless runs and tests run the loop with none.
/// </summary>
public interface IFrameRenderer
{
    /// <summary>The player asked the window to close.</summary>
    bool CloseRequested { get; }

    /// <summary>Draws the scene and the UI; the picture is not shown until <see cref="Present"/>.</summary>
    void Draw(Engine engine, Letterbox box);

    /// <summary>Shows what <see cref="Draw"/> drew. Hooks that read the picture run before this.</summary>
    void Present();
}
