using System.Reflection;
using Raylib_cs;

namespace RicochetRun.Desktop.Rendering;

/// <summary>
/// The bundled font rasterised at a ladder of pixel sizes: every size up to <see cref="ExactUpTo"/>, then steps
/// of an eighth. Text is drawn from the nearest rasterised size at or above its own, scaled down by less than an
/// eighth, which stays crisp. Text whose size changes every frame (labels over the houses, scaled by the
/// camera's distance) would otherwise rasterise a font for each size it passes, up to a few megabytes of atlas
/// apiece. The atlases kept stay within <see cref="AtlasBudgetBytes"/>: past it, the least recently used font that
/// the current frame has not drawn with is let go first.
/// </summary>
internal sealed class FontCache : IDisposable
{
    public const int ExactUpTo = 16;
    public const int MaxSize = 256;
    public const long AtlasBudgetBytes = 24L * 1024 * 1024;

    // A font's atlas holds grey and alpha, two bytes a pixel.
    private const int AtlasBytesPerPixel = 2;

    // Each size above ExactUpTo is the one before it and an eighth of it, rounded down, so that none is more than an
    // eighth larger than text drawn from it.
    private static readonly int[] Ladder = BuildLadder();

    private const string RegularResource = "Fonts.DejaVuSans.ttf";
    private const string BoldResource = "Fonts.DejaVuSans-Bold.ttf";
    private const int MinSize = 6;

    /// <summary>The characters every font holds.</summary>
    public static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(bool Bold, int Size), (Font Font, long LastFrame)> _fonts = [];
    private readonly byte[] _regular;
    private readonly byte[] _bold;
    private FontPrefetch? _prefetch;
    private Dictionary<(bool Bold, int Size), GlyphAtlas>? _prefetched;
    private long _frame;
    private long _atlasBytes;

    /// <param name="prefetch">Fonts being rasterised ahead of the first frame; taken over by this cache.</param>
    public FontCache(FontPrefetch? prefetch = null)
    {
        _regular = ReadFont(bold: false);
        _bold = ReadFont(bold: true);
        _prefetch = prefetch;
    }

    public int LoadedCount => _fonts.Count;

    /// <summary>Fonts rasterised on the window's thread, when text first asked for them: those the prefetch did not have.</summary>
    public int RasterisedOnDemand { get; private set; }

    /// <summary>Fonts that came from the prefetch.</summary>
    public int Prefetched { get; private set; }

    public long AtlasBytes => _atlasBytes;

    /// <summary>The rasterised size that text of <paramref name="pixelSize"/> is drawn from: the smallest on the ladder at or above it.</summary>
    public static int SizeFor(float pixelSize)
    {
        int size = Math.Clamp((int)MathF.Ceiling(pixelSize - 0.01f), MinSize, MaxSize);
        if (size <= ExactUpTo) return size;
        foreach (int rung in Ladder)
        {
            if (rung >= size) return rung;
        }
        return MaxSize;
    }

    private static int[] BuildLadder()
    {
        var rungs = new List<int>();
        for (int size = ExactUpTo; size < MaxSize; size += size / 8) rungs.Add(size);
        rungs.Add(MaxSize);
        return [.. rungs];
    }

    /// <summary>Marks the start of a frame: fonts drawn with from here on are not let go until the next one.</summary>
    public void BeginFrame()
    {
        _frame++;
        // What the prefetch guessed and the first frame did not draw with is let go: it will not be asked for soon.
        if (_frame > 1 && _prefetched is not null) FreePrefetched();
    }

    /// <summary>The font to draw text of <paramref name="pixelSize"/> with; its base size is <see cref="SizeFor"/>.</summary>
    public Font Get(float pixelSize, bool bold)
    {
        int size = SizeFor(pixelSize);
        if (_fonts.TryGetValue((bold, size), out var entry))
        {
            _fonts[(bold, size)] = (entry.Font, _frame);
            return entry.Font;
        }
        var font = Load(bold, size);
        if (!Raylib.IsFontValid(font)) font = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[(bold, size)] = (font, _frame);
        _atlasBytes += Bytes(font);
        while (_atlasBytes > AtlasBudgetBytes && LetGoOfOldest())
        {
        }
        return font;
    }

    private Font Load(bool bold, int size)
    {
        TakePrefetch();
        if (_prefetched is not null && _prefetched.Remove((bold, size), out var ready))
        {
            Prefetched++;
            return ready.Upload();
        }
        RasterisedOnDemand++;
        return GlyphAtlas.Rasterise(bold ? _bold : _regular, size, Codepoints)?.Upload() ?? Raylib.GetFontDefault();
    }

    // Waits for the prefetch's thread the first time a font is needed (or at the end), and takes what it made.
    private void TakePrefetch()
    {
        if (_prefetch is null) return;
        _prefetched = _prefetch.Collect();
        _prefetch = null;
    }

    private void FreePrefetched()
    {
        foreach (var atlas in _prefetched!.Values) atlas.Free();
        _prefetched = null;
    }

    private static long Bytes(Font font) =>
        font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? 0 : (long)font.Texture.Width * font.Texture.Height * AtlasBytesPerPixel;

    private bool LetGoOfOldest()
    {
        (bool, int)? oldest = null;
        long oldestFrame = _frame;
        foreach (var (key, entry) in _fonts)
        {
            if (entry.LastFrame < oldestFrame)
            {
                oldest = key;
                oldestFrame = entry.LastFrame;
            }
        }
        // A font drawn with in this frame may still be in raylib's unflushed batch: such fonts are never let go.
        if (oldest is not { } chosen) return false;
        _atlasBytes -= Bytes(_fonts[chosen].Font);
        Unload(_fonts[chosen].Font);
        _fonts.Remove(chosen);
        return true;
    }

    private static void Unload(Font font)
    {
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
    }

    /// <summary>The bundled TTF file of the regular or the bold face.</summary>
    public static byte[] ReadFont(bool bold) => ReadResource(bold ? BoldResource : RegularResource);

    public static byte[] ReadResource(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"The program was built without its font resource {name}.");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>ASCII, Latin-1 and the few symbols the UI uses; anything else would draw as '?'.</summary>
    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x20AC]);
        return [.. list];
    }

    public void Dispose()
    {
        TakePrefetch();
        if (_prefetched is not null) FreePrefetched();
        foreach (var (font, _) in _fonts.Values) Unload(font);
        _fonts.Clear();
        _atlasBytes = 0;
    }
}
