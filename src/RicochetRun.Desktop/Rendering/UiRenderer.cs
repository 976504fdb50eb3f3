using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RicochetRun.Platform;
using RicochetRun.Platform.Input;
using RicochetRun.Platform.UI;
using Image = RicochetRun.Platform.UI.Image;

namespace RicochetRun.Desktop.Rendering;

/// <summary>
/// The UI pass, drawn straight onto the window over the scaled 3D picture, at the window's own resolution in
/// physical pixels:
/// rectangles and text are placed through the <see cref="Letterbox"/> and text is rasterised at its on-screen
/// size, so it stays crisp at any window size.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const float LineSpacing = 1.15f;
    private const float TextScaleSteps = 20f;

    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly FontCache _fonts;
    private readonly List<Canvas> _canvases = [];
    private readonly List<RectTransform> _elements = [];
    private readonly List<string> _lines = [];
    // Wrapping measures every word: keep the result while the text and its box stay the same.
    private readonly Dictionary<(string Text, float Width, float Size, bool Bold), string[]> _wrapped = [];
    private const int MaxWrapped = 512;

    /// <param name="prefetch">Fonts being rasterised for the first frame; taken over by this renderer.</param>
    public UiRenderer(FontPrefetch? prefetch = null) => _fonts = new FontCache(prefetch);

    public FontCache Fonts => _fonts;

    public void Draw(Engine engine, Letterbox box)
    {
        Debug.Assert(Environment.CurrentManagedThreadId == _thread, "raylib calls from another thread silently do nothing");
        _fonts.BeginFrame();
        Canvas.CollectInDrawOrder(engine, _canvases);
        float time = engine.Time.UnscaledTime;
        foreach (var canvas in _canvases)
        {
            canvas.CollectElements(_elements);
            foreach (var e in _elements) DrawElement(e, box, time);
        }
    }

    private void DrawElement(RectTransform e, Letterbox box, float time)
    {
        var r = ToWindow(e.ScreenRect, box);
        if (r.Width <= 0 || r.Height <= 0) return;
        // Grown or shrunk with its transform (the UI scale, a panel popping in): text and corners follow the rectangle.
        var drawn = e.DrawScale;
        float k = MathF.Min(MathF.Abs(drawn.X), MathF.Abs(drawn.Y));
        // In steps of a twentieth: a pop-in passes through every scale, and each text size is a font rasterised once.
        k = MathF.Round(k * TextScaleSteps) / TextScaleSteps;
        var o = e.SceneObject;
        var button = o.GetComponent<Button>();
        var image = o.GetComponent<Image>();
        if (image is not null && image.IsActiveAndEnabled)
        {
            var color = image.Color;
            if (button is not null && button.IsActiveAndEnabled) color = Multiply(color, button.CurrentTint);
            if (image.OutlineWidth > 0f) OutlineRect(r, image.CornerRadius * k * box.Scale, image.OutlineWidth * k * box.Scale, color);
            else FillRect(r, image.CornerRadius * k * box.Scale, color);
        }
        var label = o.GetComponent<TextLabel>();
        if (label is not null && label.IsActiveAndEnabled && label.Text.Length > 0)
            DrawText(label.Text, r, label.FontSize * k, box.Scale, label.Color, label.Alignment, bold: label.Bold);
        var field = o.GetComponent<InputField>();
        if (field is not null && field.IsActiveAndEnabled) DrawField(field, r, box, k, time);
    }

    private void DrawField(InputField field, Rectangle r, Letterbox box, float k, float time)
    {
        float pad = 12f * k * box.Scale;
        var inner = new Rectangle(r.X + pad, r.Y, r.Width - 2 * pad, r.Height);
        bool empty = field.Text.Length == 0;
        var text = empty ? field.Placeholder : field.Text;
        float size = field.FontSize * k * box.Scale;
        var font = _fonts.Get(size, bold: false);
        float width = empty ? 0f : Raylib.MeasureTextEx(font, text, MathF.Round(size), 0).X;
        // Text longer than the box is cut at its edges rather than spilling over its neighbours.
        BeginClip(box, (int)inner.X, (int)r.Y, (int)MathF.Ceiling(inner.Width), (int)MathF.Ceiling(r.Height));
        if (text.Length > 0)
            DrawText(text, inner, field.FontSize * k, box.Scale, empty ? field.PlaceholderColor : field.TextColor, TextAlignment.MiddleLeft, bold: false, wrap: false);
        // The caret blinks twice a second while the field has focus.
        if (field.IsFocused && (int)(time * 2f) % 2 == 0)
        {
            float x = MathF.Round(inner.X + width + 2f * box.Scale);
            float h = size * 1.1f;
            Raylib.DrawRectangleRec(new Rectangle(x, inner.Y + (inner.Height - h) / 2f, MathF.Max(1f, 2f * box.Scale), h), SceneRenderer.ToColor(field.TextColor));
        }
        EndClip();
    }

    // raylib's scissor scales itself for a high-DPI window, but the UI is already drawn in physical pixels.
    private static void BeginClip(Letterbox box, int x, int y, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, (int)MathF.Round(box.WindowHeight) - (y + height), width, height);
    }

    private static void EndClip()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    private void DrawText(string text, Rectangle r, float logicalSize, float scale, Rgba color, TextAlignment alignment, bool bold, bool wrap = true)
    {
        float size = DrawnSize(logicalSize, scale);
        var font = _fonts.Get(size, bold);
        var c = SceneRenderer.ToColor(color);
        if (wrap)
        {
            // Lines are broken by the logical layout, so that text wraps the same way at every window size.
            var key = (text, MathF.Round(r.Width / scale, 1), logicalSize, bold);
            if (!_wrapped.TryGetValue(key, out var wrapped))
            {
                var layoutFont = _fonts.Get(logicalSize, bold);
                float layoutSize = MathF.Round(logicalSize);
                TextLayout.Wrap(text, r.Width / scale, s => Raylib.MeasureTextEx(layoutFont, s, layoutSize, 0).X, _lines);
                if (_wrapped.Count >= MaxWrapped) _wrapped.Clear();
                _wrapped[key] = wrapped = [.. _lines];
            }
            _lines.Clear();
            _lines.AddRange(wrapped);
        }
        else
        {
            _lines.Clear();
            _lines.Add(text);
        }
        float lineHeight = size * LineSpacing;
        for (int i = 0; i < _lines.Count; i++)
        {
            float w = Raylib.MeasureTextEx(font, _lines[i], size, 0).X;
            var at = TextLayout.LineOrigin(alignment, r.X, r.Y, r.Width, r.Height, w, lineHeight, i, _lines.Count);
            // Whole pixels keep the glyphs as sharp as they were rasterised.
            at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y + (lineHeight - size) / 2f));
            Raylib.DrawTextEx(font, _lines[i], at, size, 0, c);
        }
    }

    private static float DrawnSize(float logicalSize, float scale) => MathF.Round(logicalSize * scale);

    /// <summary>
    /// The fonts (as <see cref="FontCache"/> keys them) that a wrapped label of <paramref name="logicalSize"/> draws
    /// with at <paramref name="scale"/> window pixels a logical one: its drawn size, and its logical size, which the
    /// line breaks are measured at.
    /// </summary>
    public static IEnumerable<(bool Bold, int Size)> FontsFor(float logicalSize, float scale, bool bold)
    {
        yield return (bold, FontCache.SizeFor(DrawnSize(logicalSize, scale)));
        yield return (bold, FontCache.SizeFor(logicalSize));
    }

    private static void FillRect(Rectangle r, float radius, Rgba color)
    {
        var c = SceneRenderer.ToColor(color);
        float shortest = MathF.Min(r.Width, r.Height);
        if (radius <= 0.5f || shortest <= 1f) Raylib.DrawRectangleRec(r, c);
        else Raylib.DrawRectangleRounded(r, Math.Clamp(2f * radius / shortest, 0f, 1f), 12, c);
    }

    private static void OutlineRect(Rectangle r, float radius, float width, Rgba color)
    {
        var c = SceneRenderer.ToColor(color);
        float shortest = MathF.Min(r.Width, r.Height);
        // raylib draws the line outside the rectangle it is given: step in by the width so the border stays inside.
        var inner = new Rectangle(r.X + width, r.Y + width, r.Width - 2f * width, r.Height - 2f * width);
        if (inner.Width <= 0 || inner.Height <= 0) return;
        float innerRadius = MathF.Max(0f, radius - width);
        float roundness = Math.Clamp(2f * innerRadius / MathF.Min(inner.Width, inner.Height), 0f, 1f);
        if (radius <= 0.5f || shortest <= 1f) Raylib.DrawRectangleLinesEx(r, width, c);
        else Raylib.DrawRectangleRoundedLinesEx(inner, roundness, 12, width, c);
    }

    private static Rectangle ToWindow(UiRect rect, Letterbox box)
    {
        // The rectangle's upper-left corner in the window is its logical (x, y + height).
        var topLeft = box.LogicalToWindow(new Vector2(rect.X, rect.YMax));
        return new Rectangle(topLeft.X, topLeft.Y, rect.Width * box.Scale, rect.Height * box.Scale);
    }

    private static Rgba Multiply(Rgba a, Rgba b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public void Dispose() => _fonts.Dispose();
}
