using Raylib_cs;

namespace RicochetRun.Desktop.Rendering;

/// <summary>
/// A font rasterised at one pixel size, not yet a texture: the glyphs, their places in the atlas and the atlas
/// image, made the way raylib's own TTF loading makes them, so that the font drawn is the same to the pixel.
/// Rasterising is CPU work only and runs on any thread; <see cref="Upload"/> needs the window's thread.
/// </summary>
internal sealed unsafe class GlyphAtlas
{
    // raylib's padding around each glyph of a font loaded from a TTF file, and its default packing (skyline).
    private const int GlyphPadding = 4;
    private const int PackMethod = 0;

    private readonly int _size;
    private readonly int _count;
    private Image _atlas;
    private Rectangle* _recs;
    private GlyphInfo* _glyphs;

    private GlyphAtlas(int size, int count, Image atlas, Rectangle* recs, GlyphInfo* glyphs)
    {
        _size = size;
        _count = count;
        _atlas = atlas;
        _recs = recs;
        _glyphs = glyphs;
    }

    /// <summary>Rasterises <paramref name="codepoints"/> of the TTF file at <paramref name="size"/> pixels; null when the file gives no glyphs.</summary>
    public static GlyphAtlas? Rasterise(byte[] ttf, int size, int[] codepoints)
    {
        GlyphInfo* glyphs;
        fixed (byte* data = ttf)
        fixed (int* points = codepoints)
        {
            glyphs = Raylib.LoadFontData(data, ttf.Length, size, points, codepoints.Length, FontType.Default);
        }
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, PackMethod);
        // Each glyph's own image becomes its piece of the atlas, grey and alpha, as raylib keeps it for drawing into images.
        for (int i = 0; i < codepoints.Length; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
        return new GlyphAtlas(size, codepoints.Length, atlas, recs, glyphs);
    }

    /// <summary>The atlas made a texture: a font to draw with, which owns the glyphs from now on (free it with <c>UnloadFont</c>). Window thread only, once.</summary>
    public Font Upload()
    {
        if (_glyphs == null) throw new InvalidOperationException("This font was already uploaded or freed.");
        var font = new Font
        {
            BaseSize = _size,
            GlyphCount = _count,
            GlyphPadding = GlyphPadding,
            Texture = Raylib.LoadTextureFromImage(_atlas),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        Raylib.UnloadImage(_atlas);
        Forget();
        return font;
    }

    /// <summary>Frees a font that was never uploaded. Any thread.</summary>
    public void Free()
    {
        if (_glyphs == null) return;
        Raylib.UnloadFontData(_glyphs, _count);
        Raylib.MemFree(_recs);
        Raylib.UnloadImage(_atlas);
        Forget();
    }

    private void Forget()
    {
        _atlas = default;
        _recs = null;
        _glyphs = null;
    }
}
