using System.Reflection;
using Raylib_cs;

namespace RicochetRun.Desktop.Rendering;

/// <summary>
/// The bundled font rasterised once per pixel size, so that text at any size is drawn from glyphs made for
/// that size (scaled glyphs look soft). Holds fonts for the life of the window.
/// </summary>
internal sealed class FontCache : IDisposable
{
    private const string RegularResource = "Fonts.DejaVuSans.ttf";
    private const string BoldResource = "Fonts.DejaVuSans-Bold.ttf";
    private const int MaxSize = 256;

    private static readonly int[] Codepoints = BuildCodepoints();

    private readonly Dictionary<(bool Bold, int Size), Font> _fonts = [];
    private readonly byte[] _regular;
    private readonly byte[] _bold;

    public FontCache()
    {
        _regular = ReadResource(RegularResource);
        _bold = ReadResource(BoldResource);
    }

    public int LoadedCount => _fonts.Count;

    /// <summary>The font rasterised at <paramref name="pixelSize"/> (rounded, at least 6).</summary>
    public Font Get(float pixelSize, bool bold)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 6, MaxSize);
        if (_fonts.TryGetValue((bold, size), out var font)) return font;
        font = Raylib.LoadFontFromMemory(".ttf", bold ? _bold : _regular, size, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(font)) font = Raylib.GetFontDefault();
        else Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[(bold, size)] = font;
        return font;
    }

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
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _fonts.Values)
        {
            if (f.Texture.Id != defaultId) Raylib.UnloadFont(f);
        }
        _fonts.Clear();
    }
}
