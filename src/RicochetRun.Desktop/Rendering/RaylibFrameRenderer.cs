using Raylib_cs;
using RicochetRun.Desktop.Hosting;
using RicochetRun.Desktop.Window;
using RicochetRun.Platform;
using RicochetRun.Platform.Input;

namespace RicochetRun.Desktop.Rendering;

/// <summary>
/// The window's renderer: the scene into a picture of the size it takes on the screen, that picture placed in the
/// window with bars on the spare sides, then the UI over it. Everything is drawn in the window's physical pixels,
/// so that a high-DPI window is as sharp as its display and a large window as sharp as a small one. Window thread only.
/// </summary>
/// <remarks>
/// raylib's own drawing space differs by system once its high-DPI flag is on (see <see cref="PixelRatio"/>), so each
/// frame sets the viewport and the projection to physical pixels itself. On an ordinary display that is what raylib
/// sets anyway.
/// </remarks>
internal sealed class RaylibFrameRenderer : IFrameRenderer, IDisposable
{
    /// <summary>The scene is never drawn finer than this many times its logical size: software renderers slow down with area.</summary>
    public const float MaxPictureScale = 2f;

    private readonly int _logicalWidth;
    private readonly int _logicalHeight;
    private RenderTexture2D _target;
    private readonly SceneRenderer _scene;
    private readonly UiRenderer _ui;

    /// <summary>Takes over <paramref name="prefetch"/>, fonts being rasterised for the first frame, when given.</summary>
    public RaylibFrameRenderer(ShaderLibrary shaders, int logicalWidth, int logicalHeight, FontPrefetch? prefetch = null)
    {
        _ui = new UiRenderer(prefetch);
        _logicalWidth = logicalWidth;
        _logicalHeight = logicalHeight;
        _target = LoadTarget(logicalWidth, logicalHeight);
        _scene = new SceneRenderer(shaders);
    }

    public FontCache Fonts => _ui.Fonts;

    public bool CloseRequested => Raylib.WindowShouldClose();

    public void Draw(Engine engine, Letterbox box)
    {
        var pixels = box.Scaled(PixelRatio.Current());
        var (width, height) = PictureSize(pixels, _logicalWidth, _logicalHeight);
        if (width != _target.Texture.Width || height != _target.Texture.Height)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = LoadTarget(width, height);
        }
        Raylib.BeginTextureMode(_target);
        _scene.Draw(engine, width, height);
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        UsePixels(pixels);
        Raylib.ClearBackground(Color.Black);
        // Render textures are stored upside down, hence the negative source height.
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, width, -height),
            new Rectangle(pixels.OffsetX, pixels.OffsetY, _logicalWidth * pixels.Scale, _logicalHeight * pixels.Scale),
            System.Numerics.Vector2.Zero, 0f, Color.White);
        _ui.Draw(engine, pixels);
    }

    /// <summary>The scene picture's size in texels: the pixels it covers, at least the logical size, at most <see cref="MaxPictureScale"/> times it.</summary>
    public static (int Width, int Height) PictureSize(Letterbox pixels, int logicalWidth, int logicalHeight)
    {
        float scale = Math.Clamp(pixels.Scale, 1f, MaxPictureScale);
        return ((int)MathF.Round(logicalWidth * scale), (int)MathF.Round(logicalHeight * scale));
    }

    public void Present() => Raylib.EndDrawing();

    public void Dispose()
    {
        _ui.Dispose();
        _scene.Dispose();
        Raylib.UnloadRenderTexture(_target);
    }

    private static RenderTexture2D LoadTarget(int width, int height)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        return target;
    }

    private static void UsePixels(Letterbox pixels)
    {
        int w = (int)MathF.Round(pixels.WindowWidth), h = (int)MathF.Round(pixels.WindowHeight);
        Rlgl.Viewport(0, 0, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }
}
