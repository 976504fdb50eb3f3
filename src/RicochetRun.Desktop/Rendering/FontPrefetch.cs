namespace RicochetRun.Desktop.Rendering;

/// <summary>
/// Rasterises, on a thread of its own, the fonts the first frame is expected to draw with, while the window is
/// still opening (which takes the window's thread for well over a hundred milliseconds). Only the CPU half is done
/// here; <see cref="FontCache"/> uploads a font when it is first asked for. A font guessed wrong costs only the
/// thread's time: the first frame rasterises what it really asks for as it always did.
/// </summary>
/// <remarks>
/// raylib logs from the thread it runs on; its lines from this thread are held by <see cref="Window.NativeLog"/>
/// and written by the window's thread.
/// </remarks>
internal sealed class FontPrefetch
{
    private readonly Thread _thread;
    private Dictionary<(bool Bold, int Size), GlyphAtlas>? _done;
    private bool _collected;

    private FontPrefetch(Func<IEnumerable<(bool Bold, int Size)>> fonts)
    {
        _thread = new Thread(() => Rasterise(fonts)) { Name = "Font prefetch", IsBackground = true };
    }

    /// <summary>
    /// Starts rasterising the fonts <paramref name="fonts"/> names (sizes as <see cref="FontCache.SizeFor"/> gives
    /// them). The guess itself is made on the thread too: its first run is type loading and JIT, time the window's
    /// thread would otherwise spend before it opens the window.
    /// </summary>
    public static FontPrefetch Start(Func<IEnumerable<(bool Bold, int Size)>> fonts)
    {
        var prefetch = new FontPrefetch(fonts);
        prefetch._thread.Start();
        return prefetch;
    }

    private void Rasterise(Func<IEnumerable<(bool Bold, int Size)>> guess)
    {
        var done = new Dictionary<(bool Bold, int Size), GlyphAtlas>();
        try
        {
            var files = new Dictionary<bool, byte[]>();
            foreach (var (bold, size) in guess())
            {
                if (done.ContainsKey((bold, size))) continue;
                if (!files.TryGetValue(bold, out var ttf)) files[bold] = ttf = FontCache.ReadFont(bold);
                if (GlyphAtlas.Rasterise(ttf, size, FontCache.Codepoints) is { } atlas) done[(bold, size)] = atlas;
            }
        }
        catch (InvalidOperationException)
        {
            // A build without its font resources: the window's thread meets the same error and reports it.
        }
        _done = done;
    }

    /// <summary>Waits for the thread and hands over what it made; the caller owns the atlases. Once only.</summary>
    public Dictionary<(bool Bold, int Size), GlyphAtlas> Collect()
    {
        if (_collected) throw new InvalidOperationException("The prefetched fonts were already collected.");
        _collected = true;
        _thread.Join();
        return _done ?? [];
    }

    /// <summary>Waits for the thread and frees what it made, for a run that ends before it draws.</summary>
    public void Discard()
    {
        foreach (var atlas in Collect().Values) atlas.Free();
    }
}
