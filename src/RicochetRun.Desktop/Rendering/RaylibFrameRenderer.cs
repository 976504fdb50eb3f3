using Raylib_cs;
using RicochetRun.Desktop.Hosting;
using RicochetRun.Platform;
using RicochetRun.Platform.Input;

namespace RicochetRun.Desktop.Rendering;

/// <summary>
/// The window's renderer: the scene into a fixed logical-size picture, that picture scaled into the window with
/// bars on the spare sides, then the UI over it at the window's own resolution. Window thread only.
/// </summary>
internal sealed class RaylibFrameRenderer : IFrameRenderer, IDisposable
{
    private readonly int _logicalWidth;
    private readonly int _logicalHeight;
    private readonly RenderTexture2D _target;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui = new();

    public RaylibFrameRenderer(ShaderLibrary shaders, int logicalWidth, int logicalHeight)
    {
        _logicalWidth = logicalWidth;
        _logicalHeight = logicalHeight;
        _target = Raylib.LoadRenderTexture(logicalWidth, logicalHeight);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _scene = new SceneRenderer(shaders);
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void Draw(Engine engine, Letterbox box)
    {
        Raylib.BeginTextureMode(_target);
        _scene.Draw(engine, _logicalWidth, _logicalHeight);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        // Render textures are stored upside down, hence the negative source height.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _logicalWidth, -_logicalHeight),
            new Rectangle(box.OffsetX, box.OffsetY, _logicalWidth * box.Scale, _logicalHeight * box.Scale),
            System.Numerics.Vector2.Zero, 0f, Color.White);
        _ui.Draw(engine, box);
    }

    public void Present() => Raylib.EndDrawing();

    public void Dispose()
    {
        _ui.Dispose();
        _scene.Dispose();
        Raylib.UnloadRenderTexture(_target);
    }
}
