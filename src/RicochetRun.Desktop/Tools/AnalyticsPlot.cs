/*
 * Turns an analytics report into one image file. Save checks the extension, registers the font,
 * has Build lay out three plots as rows, and renders them either to an SVG canvas over the output
 * file or to a raster surface encoded as PNG. In the two track panels, track i of the report sits
 * at x position i; the bars, the boxes and the tick labels each rely on that index, so they must
 * be given the same list in the same order. The state kept between calls is the font: two lazily
 * loaded typefaces, and a flag guarding ScottPlot's process-wide font settings.
 */
using RicochetRun.Desktop.Rendering;
using RicochetRun.Platform.Analytics;
using ScottPlot;
using SkiaSharp;

namespace RicochetRun.Desktop.Tools;

/// <summary>
/// The report as a picture, in three panels: how many players reach each level, the outcomes of each track's
/// attempts, and the game time each track's attempts take to a win or a fail. PNG or SVG, by the file's extension.
/// </summary>
/// <remarks>
/// Drawn with ScottPlot on SkiaSharp. Text uses the game's own DejaVu Sans, handed to ScottPlot from the
/// program's resources, so that a machine without fonts draws the same picture.
/// </remarks>
public static class AnalyticsPlot
{
    public const int DefaultWidth = 1200;
    public const int DefaultHeight = 1500;

    private const string FontName = "DejaVu Sans";

    /// <summary>
    /// Loaded when a text first needs it, then shared by later plots. Lazy's default mode also
    /// remembers an exception, so a load that failed once keeps failing until the process ends.
    /// </summary>
    private static readonly Lazy<SKTypeface> Regular = new(() => Typeface("Fonts.DejaVuSans.ttf"));
    private static readonly Lazy<SKTypeface> Bold = new(() => Typeface("Fonts.DejaVuSans-Bold.ttf"));
    private static readonly object FontGate = new();
    /// <summary>
    /// Read and written only while FontGate is held.
    /// </summary>
    private static bool _fontRegistered;

    // One colour per outcome, the same in every panel and in the README's picture.
    private static readonly (string Name, Color Color, Func<OutcomeFigures, int> Count)[] Outcomes =
    [
        ("wins", Color.FromHex("#2E9E4F"), f => f.Wins),
        ("fails", Color.FromHex("#D64541"), f => f.Fails),
        ("skips", Color.FromHex("#F2A900"), f => f.Skips),
        ("restarts", Color.FromHex("#3C7DD9"), f => f.Restarts),
        ("abandons", Color.FromHex("#8A8A8A"), f => f.Abandons),
    ];

    /// <summary>Whether <paramref name="path"/> names a format the plot can be written in.</summary>
    public static bool IsSupported(string path) => FormatOf(path) is not null;

    /// <summary>Writes the picture of <paramref name="report"/> to <paramref name="path"/> (.png or .svg).</summary>
    public static void Save(AnalyticsReport report, string path, int width = DefaultWidth, int height = DefaultHeight)
    {
        ArgumentNullException.ThrowIfNull(report);
        // Checked before anything is drawn or created, so an unsupported extension leaves no file
        // behind.
        var format = FormatOf(path) ?? throw new ArgumentException($"The plot is written as .png or .svg, not '{Path.GetExtension(path)}'.", nameof(path));
        RegisterFont();
        var figure = Build(report);
        // The arguments are left, right, bottom, top; pixel rows count downwards, so the bottom
        // edge is the height and the top is 0.
        var rect = new PixelRect(0, width, height, 0);
        if (format == ".svg")
        {
            using var file = File.Create(path);
            // The canvas has its own block because the SVG's closing part is written when it is
            // disposed, which must happen while the file is still open.
            using (var canvas = SKSvgCanvas.Create(new SKRect(0, 0, width, height), file))
            {
                figure.Render(canvas, rect);
            }
            return;
        }
        using var surface = SKSurface.Create(new SKImageInfo(width, height)) ?? throw new InvalidOperationException("SkiaSharp could not make a drawing surface.");
        figure.Render(surface.Canvas, rect);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        // Opened only after the encoding, so a failed render leaves an existing PNG untouched.
        using var output = File.Create(path);
        data.SaveTo(output);
    }

    /// <summary>
    /// Compares in lower case: "Report.PNG" gives ".png", while a path without an extension gives
    /// null.
    /// </summary>
    private static string? FormatOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".png" => ".png",
        ".svg" => ".svg",
        _ => null,
    };

    private static Multiplot Build(AnalyticsReport report)
    {
        var funnel = Panel("Players reaching each level", "level", "players");
        FunnelLines(funnel, report.Levels);

        var tracks = report.Tracks;
        var outcomes = Panel("Outcomes of the attempts per track", "track", "attempts");
        OutcomeBars(outcomes, tracks);
        TrackTicks(outcomes, tracks);

        var times = Panel("Game time to a win or a fail per track (box: middle half, whiskers: 10th to 90th percentile)", "track", "seconds");
        TimeBoxes(times, tracks);
        TrackTicks(times, tracks);

        // Rows stacks the plots in the order they are added, so the funnel is on top.
        var figure = new Multiplot(funnel) { Layout = new ScottPlot.MultiplotLayouts.Rows() };
        figure.Subplots.Add(outcomes);
        figure.Subplots.Add(times);
        return figure;
    }

    private static Plot Panel(string title, string x, string y)
    {
        var plot = new Plot();
        plot.Font.Set(FontName);
        plot.Title(title, 16);
        plot.XLabel(x, 13);
        plot.YLabel(y, 13);
        return plot;
    }

    private static void FunnelLines(Plot plot, IReadOnlyList<LevelFigures> levels)
    {
        // Without levels, Max and levels[0] below would throw, so the panel keeps empty axes and
        // says so in its title.
        if (levels.Count == 0)
        {
            plot.Title("Players reaching each level: no attempts");
            return;
        }
        double[] xs = [.. levels.Select(l => (double)l.Level)];
        var installs = plot.Add.ScatterLine(xs, [.. levels.Select(l => (double)l.ReachedInstalls)], Color.FromHex("#3C7DD9"));
        installs.LegendText = "installs";
        installs.LineWidth = 2;
        // Beyond 60 levels the markers are dropped and only the line is drawn.
        installs.MarkerSize = levels.Count <= 60 ? 6 : 0;
        var sessions = plot.Add.ScatterLine(xs, [.. levels.Select(l => (double)l.ReachedSessions)], Color.FromHex("#F2A900"));
        sessions.LegendText = "sessions";
        sessions.LinePattern = LinePattern.Dashed;
        sessions.MarkerSize = levels.Count <= 60 ? 4 : 0;
        // The 1.08 leaves room above the highest point (50 players give a limit of 54), and the
        // floor of 1 keeps the axis from collapsing when every count is zero.
        plot.Axes.SetLimitsY(0, Math.Max(1, levels.Max(l => Math.Max(l.ReachedInstalls, l.ReachedSessions))) * 1.08);
        // Takes the first and last entries as the lowest and highest level, so the list must be in
        // ascending order.
        plot.Axes.SetLimitsX(levels[0].Level - 0.5, levels[^1].Level + 0.5);
        plot.Axes.Bottom.TickGenerator = WholeNumbers();
        plot.Axes.Left.TickGenerator = WholeNumbers();
        plot.ShowLegend(Alignment.UpperRight);
    }

    private static void OutcomeBars(Plot plot, IReadOnlyList<TrackFigures> tracks)
    {
        var bars = new List<Bar>();
        for (int i = 0; i < tracks.Count; i++)
        {
            // Each segment starts where the one before it ended: 5 wins, 3 fails, no skips and 2
            // restarts give 0 to 5, 5 to 8 and 8 to 10, with no bar for the zero.
            double bottom = 0;
            foreach (var (_, color, count) in Outcomes)
            {
                int n = count(tracks[i].Figures);
                if (n == 0) continue;
                bars.Add(new Bar { Position = i, ValueBase = bottom, Value = bottom + n, FillColor = color, LineWidth = 0 });
                bottom += n;
            }
        }
        if (bars.Count > 0) plot.Add.Bars(bars);
        // The legend names the segments; the bars themselves carry none.
        plot.Legend.ManualItems.AddRange(Outcomes.Select(o => new LegendItem { LabelText = o.Name, FillColor = o.Color }));
        plot.ShowLegend(Alignment.UpperRight);
        plot.Axes.Left.TickGenerator = WholeNumbers();
        // DefaultIfEmpty lets Max work on an empty track list. The limit follows Attempts, not the
        // stacked height: 40 attempts give 46.
        plot.Axes.SetLimitsY(0, Math.Max(1, tracks.Select(t => t.Figures.Attempts).DefaultIfEmpty(0).Max()) * 1.15);
    }

    private static ScottPlot.TickGenerators.NumericAutomatic WholeNumbers() => new() { IntegerTicksOnly = true };

    private static void TimeBoxes(Plot plot, IReadOnlyList<TrackFigures> tracks)
    {
        var boxes = new List<Box>();
        for (int i = 0; i < tracks.Count; i++)
        {
            // A track without times gets no box but keeps its position, so the later boxes still
            // match their labels.
            if (tracks[i].Figures.SecondsToOutcome is not { } q) continue;
            boxes.Add(new Box
            {
                Position = i,
                WhiskerMin = q.P10,
                BoxMin = q.P25,
                BoxMiddle = q.Median,
                BoxMax = q.P75,
                WhiskerMax = q.P90,
                FillColor = Color.FromHex("#3C7DD9").WithAlpha(0.55),
            });
        }
        if (boxes.Count > 0) plot.Add.Boxes(boxes);
        if (boxes.Count == 0) return;
        // Fitted to the boxes rather than from zero: what a designer compares is the spread between tracks.
        double top = boxes.Max(b => b.WhiskerMax ?? b.BoxMax), bottom = boxes.Min(b => b.WhiskerMin ?? b.BoxMin);
        // Whiskers from 10 to 30 give a pad of 2 and an axis from 8 to 32. If all times are 12,
        // the 0.5 minimum gives 11.5 to 12.5 instead of an empty range.
        double pad = Math.Max(0.5, (top - bottom) * 0.1);
        plot.Axes.SetLimitsY(Math.Max(0, bottom - pad), top + pad);
    }

    private static void TrackTicks(Plot plot, IReadOnlyList<TrackFigures> tracks)
    {
        var ticks = new ScottPlot.TickGenerators.NumericManual();
        for (int i = 0; i < tracks.Count; i++) ticks.AddMajor(i, tracks[i].Track ?? "(not recorded)");
        plot.Axes.Bottom.TickGenerator = ticks;
        if (tracks.Count > 12) plot.Axes.Bottom.TickLabelStyle.Rotation = 45;
        // Three tracks give -0.6 to 2.6; the inner Max gives an empty list the same range as a
        // single track.
        plot.Axes.SetLimitsX(-0.6, Math.Max(0, tracks.Count - 1) + 0.6);
        // Hides both sets of grid lines first; the next line brings back only the horizontal ones,
        // so the order matters.
        plot.HideGrid();
        plot.Grid.YAxisStyle.IsVisible = true;
    }

    private static void RegisterFont()
    {
        lock (FontGate)
        {
            if (_fontRegistered) return;
            // Index 0 puts this resolver ahead of ScottPlot's own. The flag keeps repeated saves
            // from inserting it again.
            Fonts.FontResolvers.Insert(0, new BundledFontResolver());
            Fonts.Default = FontName;
            Fonts.Sans = FontName;
            _fontRegistered = true;
        }
    }

    private static SKTypeface Typeface(string resource)
    {
        using var data = SKData.CreateCopy(FontCache.ReadResource(resource));
        // FromData reports unreadable font data by returning null, which is turned into an
        // exception naming the resource.
        return SKTypeface.FromData(data) ?? throw new InvalidOperationException($"SkiaSharp could not read the font {resource}.");
    }

    /// <summary>Hands ScottPlot the game's font for every family name it asks for, so no system font is ever looked up.</summary>
    private sealed class BundledFontResolver : IFontResolver
    {
        /// <summary>
        /// Only the weight counts: SemiBold and heavier get the bold face, and a slanted text is
        /// drawn upright.
        /// </summary>
        public SKTypeface? CreateTypeface(string fontName, FontWeight weight, FontSlant slant, FontSpacing spacing) =>
            weight >= FontWeight.SemiBold ? Bold.Value : Regular.Value;

        public SKTypeface? CreateTypeface(string fontName, bool bold, bool italic) => bold ? Bold.Value : Regular.Value;
    }
}
