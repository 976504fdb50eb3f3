/*
 * Runs the analytics report command in-process against a small store written for each test, and
 * checks its exit code, JSON, plots and error text. xUnit builds a new instance per test, so the
 * constructor fills a fresh temporary directory with six level attempts and Dispose deletes it
 * afterwards. Most tests go through Run, which points the command at that directory; the tests of
 * an empty or a missing store call CommandLine.Run themselves with another directory. The expected
 * counts and bar colours depend on the seeded attempts, so a change to those must be carried into
 * the assertions.
 */
using System.Globalization;
using System.Text.Json;
using RicochetRun.Desktop.Tools;
using RicochetRun.Platform.Analytics;
using SkiaSharp;
using static RicochetRun.Platform.Analytics.ProgressionStatus;

namespace RicochetRun.Desktop.Tests.Behavior;

public sealed class AnalyticsReportCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("analytics-report-").FullName;

    public AnalyticsReportCommandTests()
    {
        // level01: two wins and a fail; level02: a skip, a restart and an abandon; 1 March 2026.
        var at = new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);
        var session = Guid.NewGuid();
        var rows = new List<AnalyticsEvent>();
        // Adds one attempt as a start row and, if it ended, an outcome row. The captured clock
        // moves on a minute per row, so rows stay in time order: the first start is at 12:01 and
        // its fail at 12:02.
        void Attempt(int level, string track, ProgressionStatus? outcome, double seconds, int? score = null)
        {
            var start = new AnalyticsEvent(Guid.NewGuid(), at = at.AddMinutes(1), session, "1.6", Start, $"Level_{level:D3}", level)
            {
                ProgramVersion = "1.0.0+test",
                Details = new LevelDetails(level, track),
            };
            // A start row carries its own event id as the attempt id, and the outcome row repeats
            // it; that shared id ties the two together.
            rows.Add(start = start with { Attempt = start.EventId });
            // A null outcome leaves a start with no end, which is how the abandoned attempt is
            // made; its seconds are then unused.
            if (outcome is not ProgressionStatus o) return;
            // A win is named after the level it leads to, while its details keep the level played:
            // completing level 1 gives Level_002 with details for level 1. A report that counted
            // wins by name would put them on the wrong level.
            int named = o == Complete ? level + 1 : level;
            rows.Add(new AnalyticsEvent(Guid.NewGuid(), at = at.AddMinutes(1), session, "1.6", o, $"Level_{named:D3}", named)
            {
                ProgramVersion = "1.0.0+test",
                Attempt = start.EventId,
                Details = new LevelDetails(level, track, score, score ?? 0, TimeSpan.FromSeconds(seconds)),
            });
        }
        Attempt(1, "level01", Fail, 12);
        Attempt(1, "level01", Complete, 20, 150);
        Attempt(2, "level02", Skip, 3);
        Attempt(2, "level02", Restart, 8);
        Attempt(2, "level02", null, 0);
        // Level 11 is played on level01 again, so one track spans two levels and the tests can
        // tell grouping by track from grouping by level.
        Attempt(11, "level01", Complete, 18, 90);
        // Disposed when the constructor returns, so the store is closed before a test has the
        // command open it.
        using var store = AnalyticsStore.Open(StorePath);
        store.Append(rows);
    }

    private string StorePath => Path.Combine(_dir, AnalyticsStore.FileName);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Runs the report on the seeded store with extra arguments. The callback that would start the
    /// game throws, so a command line that fell through to play fails the test.
    /// </summary>
    private (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(["analytics", "report", "--data-dir", _dir, .. args], _ => throw new InvalidOperationException("the game must not start"), output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Json_WithATrackFilter_PrintsOnlyThatTrack()
    {
        // The date and version filters are set to let every row through: all are from 1 March
        // after noon, and 1.0.0 has to match the stored 1.0.0+test. Only the track filter removes
        // anything.
        var (code, output, error) = Run("--json", "--track", "level01", "--since", "2026-03-01", "--version", "1.0.0");
        Assert.Equal(0, code);
        Assert.Empty(error);
        using var doc = JsonDocument.Parse(output);
        var track = Assert.Single(doc.RootElement.GetProperty("tracks").EnumerateArray());
        // Level01 has the fail and win on level 1 and the win on level 11: three attempts, two
        // wins, one fail.
        Assert.Equal(("level01", 3, 2, 1), (track.GetProperty("track").GetString(), track.GetProperty("attempts").GetInt32(),
            track.GetProperty("wins").GetInt32(), track.GetProperty("fails").GetInt32()));
        // The track filter must reach the per-level list too, so level 2 is absent.
        Assert.Equal([1, 11], doc.RootElement.GetProperty("levels").EnumerateArray().Select(l => l.GetProperty("level").GetInt32()));
        Assert.Equal("2026-03-01T00:00:00Z", doc.RootElement.GetProperty("filters").GetProperty("since").GetString());
    }

    [Fact]
    public void Plot_IsAPngOfTheExpectedSize_ThatShowsTheOutcomes()
    {
        var png = Path.Combine(_dir, "report.png");
        var (code, output, _) = Run("--plot", png);
        Assert.Equal(0, code);
        Assert.Contains($"Plot written to {png}.", output, StringComparison.Ordinal);
        // Checks the leading signature bytes, so a file of another format under a .png name fails.
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A }, File.ReadAllBytes(png)[..8]);

        using var bitmap = SKBitmap.Decode(png);
        Assert.Equal((AnalyticsPlot.DefaultWidth, AnalyticsPlot.DefaultHeight), (bitmap.Width, bitmap.Height));
        var colours = new Dictionary<SKColor, int>();
        foreach (var c in bitmap.Pixels) colours[c] = colours.GetValueOrDefault(c) + 1;
        // Not blank: many colours (text is antialiased), and a fair share of the picture is not background.
        Assert.True(colours.Count > 50, $"only {colours.Count} colours");
        Assert.True(colours.GetValueOrDefault(SKColors.White) < bitmap.Pixels.Length * 0.95);
        // The bars of every outcome in the data are drawn in their colours: wins, fails, skips, restarts, abandons.
        foreach (var hex in new[] { "#2E9E4F", "#D64541", "#F2A900", "#3C7DD9", "#8A8A8A" })
            Assert.True(colours.GetValueOrDefault(SKColor.Parse(hex)) > 500, $"no bar of {hex}");
    }

    [Fact]
    public void Plot_AsSvg_IsAnSvgDocumentOfTheSameSize()
    {
        var svg = Path.Combine(_dir, "report.svg");
        // The plot has to be written even when the report itself is printed as JSON.
        Assert.Equal(0, Run("--json", "--plot", svg).Code);
        var root = System.Xml.Linq.XDocument.Load(svg).Root!;
        Assert.Equal("svg", root.Name.LocalName);
        Assert.Equal((AnalyticsPlot.DefaultWidth.ToString(CultureInfo.InvariantCulture), AnalyticsPlot.DefaultHeight.ToString(CultureInfo.InvariantCulture)), ((string?)root.Attribute("width"), (string?)root.Attribute("height")));
        Assert.Contains("#2E9E4F", File.ReadAllText(svg), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void Plot_OfAStoreWithNoAttempts_IsStillWritten()
    {
        var empty = Directory.CreateDirectory(Path.Combine(_dir, "empty")).FullName;
        // Opening creates the store and disposing closes it at once, leaving a valid store without
        // rows, unlike the missing one in NoStore_IsReportedAndNotCreated.
        AnalyticsStore.Open(Path.Combine(empty, AnalyticsStore.FileName)).Dispose();
        var png = Path.Combine(empty, "p.png");
        var output = new StringWriter();
        int code = CommandLine.Run(["analytics", "report", "--data-dir", empty, "--plot", png], _ => 1, output, new StringWriter());
        Assert.Equal(0, code);
        Assert.Contains("(no attempts)", output.ToString(), StringComparison.Ordinal);
        using var bitmap = SKBitmap.Decode(png);
        Assert.Equal(AnalyticsPlot.DefaultWidth, bitmap.Width);
    }

    [Theory]
    [InlineData("--since", "last tuesday", "--since takes a date")]
    [InlineData("--plot", "report.gif", "--plot writes a .png or an .svg file")]
    public void BadValues_AreRefusedInWords(string option, string value, string message)
    {
        // Both values parse as plain text, so the refusal has to come from checking them, and
        // before any report is printed.
        var (code, output, error) = Run(option, value);
        Assert.Equal(AnalyticsCommand.Failure, code);
        Assert.Empty(output);
        Assert.StartsWith(message, error, StringComparison.Ordinal);
    }

    [Fact]
    public void NoStore_IsReportedAndNotCreated()
    {
        // This directory is never created, so the last assertion also shows that a read-only
        // command leaves no new store behind.
        var none = Path.Combine(_dir, "none");
        var error = new StringWriter();
        int code = CommandLine.Run(["analytics", "report", "--data-dir", none], _ => 1, new StringWriter(), error);
        Assert.Equal(AnalyticsCommand.Failure, code);
        Assert.StartsWith("No analytics store at", error.ToString(), StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(none, AnalyticsStore.FileName)));
    }
}
