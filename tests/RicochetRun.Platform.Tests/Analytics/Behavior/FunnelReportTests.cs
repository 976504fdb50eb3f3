/*
 * Checks the per-level funnel of starts, completes and fails, and its text and JSON forms.
 * ThreeSessions stores a fixed set of events and reads the funnel back; three tests compare that
 * one result as an object, as text and as JSON, so a change to the set changes the figures in
 * each. The last test builds a report by hand for a level that has no starts.
 */
using System.Text.Json;
using RicochetRun.Platform.Analytics;
using static RicochetRun.Platform.Analytics.ProgressionStatus;

namespace RicochetRun.Platform.Tests.Analytics.Behavior;

public class FunnelReportTests
{
    /// <summary>
    /// Three sessions: one fails level 1, retries and wins levels 1 and 2; one wins level 1 and fails level 2;
    /// one quits during level 1. A complete names the level after the one won.
    /// </summary>
    private static FunnelReport ThreeSessions()
    {
        // The session ids are new on each run, which is fine as the report gives only their
        // number.
        using var fx = new StoreFixture();
        Guid a = Guid.NewGuid(), b = Guid.NewGuid(), c = Guid.NewGuid();
        using var store = AnalyticsStore.Open(fx.StorePath);
        store.Append(
        [
            StoreFixture.Event(Start, "Level_001", a), StoreFixture.Event(Fail, "Level_001", a),
            StoreFixture.Event(Start, "Level_001", a), StoreFixture.Event(Complete, "Level_002", a),
            StoreFixture.Event(Start, "Level_002", a), StoreFixture.Event(Complete, "Level_003", a),
            StoreFixture.Event(Start, "Level_001", b), StoreFixture.Event(Complete, "Level_002", b),
            StoreFixture.Event(Start, "Level_002", b), StoreFixture.Event(Fail, "Level_002", b),
            StoreFixture.Event(Start, "Level_001", c),
            StoreFixture.Event(Start, "Tutorial", c),
        ]);
        return store.ReadFunnel();
    }

    [Fact]
    public void Funnel_CountsCompletesForTheLevelWon_AndCountsSessions()
    {
        var report = ThreeSessions();
        Assert.Equal(3, report.Sessions);
        Assert.Equal(12, report.Events);
        // Starts, completes, fails: level 1 has 4 starts (a twice, b and c once), 2 completes and
        // 1 fail. The complete named Level_003 counts for level 2, so there is no row for level 3,
        // and none for Tutorial, though it is among the 12 events.
        Assert.Equal([new LevelFunnel(1, 4, 2, 1), new LevelFunnel(2, 2, 1, 1)], report.Levels);
        Assert.Equal(0.5, report.Levels[0].CompletionRate);
    }

    [Fact]
    public void Text_IsOneRowPerLevelWithTheSessionCount()
    {
        // The last empty string makes Join end the text with a line break. Numbers are
        // right-aligned under their headings, so spaces count here.
        var expected = string.Join(Environment.NewLine,
            "Sessions: 3",
            "Events: 12",
            "",
            "Level  Starts  Completes  Fails  Completion",
            "    1       4          2      1       50.0%",
            "    2       2          1      1       50.0%",
            "",
            FunnelReportFormat.CompletesNote,
            "");
        Assert.Equal(expected, FunnelReportFormat.ToText(ThreeSessions()));
    }

    [Fact]
    public void Json_CarriesTheSameFigures()
    {
        using var doc = JsonDocument.Parse(FunnelReportFormat.ToJson(ThreeSessions()));
        var root = doc.RootElement;
        Assert.Equal(3, root.GetProperty("sessions").GetInt32());
        var levels = root.GetProperty("levels").EnumerateArray()
            .Select(l => (l.GetProperty("level").GetInt32(), l.GetProperty("starts").GetInt32(), l.GetProperty("completes").GetInt32(),
                l.GetProperty("fails").GetInt32(), l.GetProperty("completionRate").GetDouble()))
            .ToList();
        Assert.Equal([(1, 4, 2, 1, 0.5), (2, 2, 1, 1, 0.5)], levels);
    }

    [Fact]
    public void LevelNeverStarted_HasNoCompletionRate()
    {
        // No starts means nothing to divide by: the text shows a dash and the JSON null, even
        // though one complete is counted.
        var lonely = new FunnelReport(1, 1, [new LevelFunnel(5, 0, 1, 0)]);
        Assert.Contains("    5       0          1      0           -", FunnelReportFormat.ToText(lonely));
        using var doc = JsonDocument.Parse(FunnelReportFormat.ToJson(lonely));
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("levels")[0].GetProperty("completionRate").ValueKind);
    }
}
