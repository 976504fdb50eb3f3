/*
 * Checks the analytics report from stored rows to its JSON and text forms. Most tests go through
 * KnownSet, which builds events with EventList, appends them to a fresh store and reads back one
 * report, filtered or not; the figures are then compared with hand-worked numbers through Counts
 * or Cells. The distribution test uses random durations instead, and the migration test loads a
 * store written with an older schema. EventList hands out session builders that share one event
 * list, so rows are stored in the order the calls are made.
 */
using System.Text.Json;
using Microsoft.Data.Sqlite;
using RicochetRun.Platform.Analytics;
using static RicochetRun.Platform.Analytics.ProgressionStatus;

namespace RicochetRun.Platform.Tests.Analytics.Behavior;

public class AnalyticsReportTests
{
    /// <summary>
    /// Fixed ids, so that two sessions can share an installation: A owns two sessions and B one,
    /// which is what tells installs from sessions in the reached counts.
    /// </summary>
    private static readonly Guid InstallA = new("aaaaaaaa-0000-0000-0000-000000000001");
    private static readonly Guid InstallB = new("bbbbbbbb-0000-0000-0000-000000000002");
    private static readonly Guid SessionA1 = new("a1000000-0000-0000-0000-000000000000");
    private static readonly Guid SessionA2 = new("a2000000-0000-0000-0000-000000000000");
    private static readonly Guid SessionB1 = new("b1000000-0000-0000-0000-000000000000");

    /// <summary>
    /// Two players. A, first session (1.0.0+aaa, 1 March): level 1 failed in 20 s, then won in 30 s for 300;
    /// level 2 restarted after 5 s, then skipped after 2 s; level 3 started and left. A, second session (2 March):
    /// level 3 won in 40 s for 500; level 11 (track level01 again) won in 10 s for 100. B (1.1.0+bbb, 28 February):
    /// level 1 won in 50 s for 200; level 2 failed in 25 s and 35 s, won in 45 s for 400; a start named
    /// "Tutorial", which is no level. Every figure the tests expect was worked out by hand from this list.
    /// </summary>
    private static AnalyticsReport KnownSet(ReportFilter? filter = null)
    {
        // Using declarations are disposed in reverse order, so the store is closed before the
        // fixture that holds its path. The report is read in full before either goes.
        using var fx = new StoreFixture();
        var rows = new EventList();
        rows.Session(InstallA, SessionA1, "1.0.0+aaa", new DateTimeOffset(2026, 3, 1, 10, 0, 0, TimeSpan.Zero))
            .Attempt(1, "level01", Fail, 20)
            .Attempt(1, "level01", Complete, 30, 300)
            .Attempt(2, "level02", Restart, 5)
            .Attempt(2, "level02", Skip, 2)
            .Attempt(3, "level03", null, 0);
        rows.Session(InstallA, SessionA2, "1.0.0+aaa", new DateTimeOffset(2026, 3, 2, 10, 0, 0, TimeSpan.Zero))
            .Attempt(3, "level03", Complete, 40, 500)
            .Attempt(11, "level01", Complete, 10, 100);
        // B's session is the earliest by date but is appended last, so the figures can't lean on
        // rows being stored in order of time.
        rows.Session(InstallB, SessionB1, "1.1.0+bbb", new DateTimeOffset(2026, 2, 28, 10, 0, 0, TimeSpan.Zero))
            .Attempt(1, "level01", Complete, 50, 200)
            .Attempt(2, "level02", Fail, 25)
            .Attempt(2, "level02", Fail, 35)
            .Attempt(2, "level02", Complete, 45, 400)
            .NotALevel("Tutorial");
        using var store = AnalyticsStore.Open(fx.StorePath);
        store.Append(rows.Events);
        return store.ReadReport(filter);
    }

    [Fact]
    public void PerTrack_CountsEveryOutcomeAndItsDistributions()
    {
        var report = KnownSet();
        // 22 events: A's first session has four ended attempts and a lone start (9), its second
        // two ended attempts (4), and B's four ended attempts and the Tutorial start (9).
        Assert.Equal((22, 3, 2), (report.Events, report.Sessions, report.Installs));
        Assert.Equal(["level01", "level02", "level03"], report.Tracks.Select(t => t.Track));

        var level01 = report.Tracks[0].Figures;
        // Attempts at levels 1 and 11 both played level01.
        Assert.Equal((4, 3, 1, 0, 0, 0, 600L), Counts(level01));
        Assert.Equal(0.75, level01.WinRate);
        Assert.Equal(1, level01.MedianAttemptsToPass); // A needed 2 at level 1, 1 at level 11; B 1.
        // Each quantile lies at (n - 1) * p among the sorted values, interpolated. For four values
        // P10 is at 0.3, so 10 + 0.3 * 10 = 13, and P90 at 2.7, so 30 + 0.7 * 20 = 44.
        Assert.Equal(new Quantiles(13, 17.5, 25, 35, 44), level01.SecondsToOutcome); // 10, 20, 30, 50
        Assert.Equal((200.0, 280.0), (level01.Score!.Median, level01.Score.P90)); // 100, 200, 300

        var level02 = report.Tracks[1].Figures;
        // A's restart and skip count as attempts beside B's two fails and win, so the win rate
        // below is 1 of 5.
        Assert.Equal((5, 1, 2, 1, 1, 0, 400L), Counts(level02));
        Assert.Equal(0.2, level02.WinRate);
        Assert.Equal(3, level02.MedianAttemptsToPass); // only B passed, at its third try
        Assert.Equal(35, level02.SecondsToOutcome!.Median); // restart and skip times are not outcomes

        var level03 = report.Tracks[2].Figures;
        // Level 3 was left in one session and won in the next. The start without an outcome is the
        // one abandon, and tries add up across sessions of the same installation.
        Assert.Equal((2, 1, 0, 0, 0, 1, 500L), Counts(level03));
        Assert.Equal(2, level03.MedianAttemptsToPass); // the abandoned start counts as A's first try
    }

    [Fact]
    public void PerLevel_SeparatesALevelPastTheTenthFromItsTrack_AndCountsWhoReachedIt()
    {
        var levels = KnownSet().Levels;
        // Levels come in order of number, with 11 after 3, and the level is the one played: the
        // win at level 11 is stored under the name Level_012, yet no level 12 or 4 shows up.
        Assert.Equal([1, 2, 3, 11], levels.Select(l => l.Level));
        Assert.All(levels, l => Assert.NotNull(l.Track));
        Assert.Equal(["level01", "level02", "level03", "level01"], levels.Select(l => l.Track));
        // Installs first, then sessions. Level 3 gives (1, 2) because A alone reached it, but in
        // both of its sessions.
        Assert.Equal([(2, 2), (2, 2), (1, 2), (1, 1)], levels.Select(l => (l.ReachedInstalls, l.ReachedSessions)));

        var first = levels[0].Figures;
        Assert.Equal((3, 2, 1, 0, 0, 0, 500L), Counts(first));
        Assert.Equal(1.5, first.MedianAttemptsToPass); // A 2, B 1
        Assert.Equal(30, first.SecondsToOutcome!.Median); // 20, 30, 50

        // Track level01 holds four attempts, three at level 1 and this one at level 11, so a
        // report that grouped levels by track would show 4 here.
        var eleventh = levels[3].Figures;
        Assert.Equal((1, 1, 0, 0, 0, 0, 100L), Counts(eleventh));
        Assert.Equal((10.0, 100.0), (eleventh.SecondsToOutcome!.Median, eleventh.Score!.Median));
    }

    /// <summary>
    /// Each row holds a label for the failure message, the filter, then the tracks and levels that
    /// must remain. A version matches either whole or up to its build suffix: "1.1.0" finds
    /// "1.1.0+bbb", while "1.0" finds nothing, as it is a mere prefix of "1.0.0". Filters given
    /// together must all hold.
    /// </summary>
    public static TheoryData<string, ReportFilter, string[], int[]> Filters() => new()
    {
        { "track", new ReportFilter(Track: "level02"), ["level02"], [2] },
        { "since", new ReportFilter(Since: new DateTimeOffset(2026, 3, 2, 0, 0, 0, TimeSpan.Zero)), ["level01", "level03"], [3, 11] },
        { "version, every build of it", new ReportFilter(ProgramVersion: "1.1.0"), ["level01", "level02"], [1, 2] },
        { "version, one build", new ReportFilter(ProgramVersion: "1.0.0+aaa"), ["level01", "level02", "level03"], [1, 2, 3, 11] },
        { "version, no build starts with it", new ReportFilter(ProgramVersion: "1.0"), [], [] },
        { "all at once", new ReportFilter(new DateTimeOffset(2026, 3, 1, 0, 0, 0, TimeSpan.Zero), "1.0.0", "level01"), ["level01"], [1, 11] },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Filters_TakeOnlyTheAttemptsTheyName(string what, ReportFilter filter, string[] tracks, int[] levels)
    {
        var report = KnownSet(filter);
        // SequenceEqual inside Assert.True lets the label appear when a case fails; order counts
        // as well as content.
        Assert.True(tracks.SequenceEqual(report.Tracks.Select(t => t.Track!)), what);
        Assert.True(levels.SequenceEqual(report.Levels.Select(l => l.Level)), what);
        // The report carries its filter along, which the text and JSON forms need to print it.
        Assert.Equal(filter, report.Filter);
    }

    [Fact]
    public void Filter_Since_CountsOnlyTheLaterAttemptsOfATrack()
    {
        var level01 = Assert.Single(KnownSet(new ReportFilter(Since: new DateTimeOffset(2026, 3, 1, 0, 0, 0, TimeSpan.Zero), Track: "level01")).Tracks).Figures;
        Assert.Equal((3, 2, 1, 0, 0, 0, 400L), Counts(level01)); // B's win of 28 February is left out
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 3)]
    [InlineData(10, 4)]
    [InlineData(41, 5)]
    public void Distributions_MatchTheSortedValuesInterpolated(int count, int seed)
    {
        // A fixed seed per case makes a failure repeatable. The counts include a single value,
        // where all five quantiles are equal, and 2, the smallest count that needs interpolation.
        var random = new Random(seed);
        // Whole milliseconds from 0.001 to 119.999 s. ToList matters: a lazy query would draw new
        // numbers each time it was read, and the stored and expected values would differ.
        var seconds = Enumerable.Range(0, count).Select(_ => random.Next(1, 120_000) / 1000.0).ToList();
        using var fx = new StoreFixture();
        var rows = new EventList();
        var session = rows.Session(InstallA, SessionA1, "1", new DateTimeOffset(2026, 3, 1, 0, 0, 0, TimeSpan.Zero));
        // Fail is an outcome that counts towards the time to outcome, so each of the drawn values
        // enters the distribution.
        foreach (var s in seconds) session.Attempt(4, "level04", Fail, s);
        using var store = AnalyticsStore.Open(fx.StorePath);
        store.Append(rows.Events);

        var q = Assert.Single(store.ReadReport().Tracks).Figures.SecondsToOutcome!;
        // Sorted only after the rows were appended, so the store gets the values in random order
        // and must do its own sorting.
        seconds.Sort();
        double[] expected = [.. Quantiles.Points.Select(p => Quantiles.Of(seconds, p))];
        // Must list the figures in the same order as Quantiles.Points, since the two arrays are
        // compared by index.
        double[] actual = [q.P10, q.P25, q.Median, q.P75, q.P90];
        // Six decimals leave room for rounding in the last bits of a double but still catch a
        // wrong interpolation.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], actual[i], 6);
    }

    [Fact]
    public void Json_HasTheDocumentedShape()
    {
        using var doc = JsonDocument.Parse(AnalyticsReportFormat.ToJson(KnownSet(new ReportFilter(Track: "level01"))));
        var root = doc.RootElement;
        Assert.Equal(AnalyticsReportFormat.JsonSchema, root.GetProperty("schema").GetString());
        Assert.Equal("level01", root.GetProperty("filters").GetProperty("track").GetString());
        // An unset filter is written as null and not left out; GetProperty would throw if the name
        // were missing.
        Assert.Equal(JsonValueKind.Null, root.GetProperty("filters").GetProperty("since").ValueKind);
        var track = root.GetProperty("tracks")[0];
        Assert.Equal(("level01", 4, 3, 0.75, 600), (track.GetProperty("track").GetString(), track.GetProperty("attempts").GetInt32(),
            track.GetProperty("wins").GetInt32(), track.GetProperty("winRate").GetDouble(), track.GetProperty("coins").GetInt32()));
        Assert.Equal(25, track.GetProperty("secondsToOutcome").GetProperty("median").GetDouble());
        Assert.Equal(280, track.GetProperty("score").GetProperty("p90").GetDouble());
        // With the track filter on level01, the levels left are 1 and 11, so index 1 is level 11.
        var eleventh = root.GetProperty("levels")[1];
        Assert.Equal((11, 1, 1), (eleventh.GetProperty("level").GetInt32(), eleventh.GetProperty("reachedInstalls").GetInt32(), eleventh.GetProperty("reachedSessions").GetInt32()));
    }

    [Fact]
    public void Json_NullsWhatIsUnknown()
    {
        // A's attempts at level02: a restart and a skip, so no win, no decided time and no score.
        using var doc = JsonDocument.Parse(AnalyticsReportFormat.ToJson(KnownSet(new ReportFilter(ProgramVersion: "1.0.0", Track: "level02"))));
        var t = doc.RootElement.GetProperty("tracks")[0];
        // The win rate is 0 and not null, because there were two attempts to divide by; the values
        // below have nothing to be worked out from.
        Assert.Equal((2, 0.0), (t.GetProperty("attempts").GetInt32(), t.GetProperty("winRate").GetDouble()));
        Assert.Equal(JsonValueKind.Null, t.GetProperty("medianAttemptsToPass").ValueKind);
        Assert.Equal(JsonValueKind.Null, t.GetProperty("secondsToOutcome").ValueKind);
        Assert.Equal(JsonValueKind.Null, t.GetProperty("score").ValueKind);
    }

    [Fact]
    public void Text_PutsEachTrackAndLevelOnARow()
    {
        var lines = AnalyticsReportFormat.ToText(KnownSet()).Split(Environment.NewLine);
        Assert.Equal("Events: 22  Sessions: 3  Installs: 2", lines[0]);
        Assert.Equal("Filters: none", lines[1]);
        // After the track come attempts, wins, fails and the other endings, then win rate, median
        // tries, median seconds, median and P90 score, and coins. The unit "s" is a cell of its
        // own because Cells splits at spaces.
        Assert.Equal(["level01", "4", "3", "1", "0", "0", "0", "75.0%", "1", "25.0", "s", "200", "280", "600"], Cells(lines, "level01"));
        // The "1 / 1" after the track is installs and sessions that reached the level. The space
        // in the search text ends the number, so that a longer one starting with 11 would not
        // match.
        Assert.Equal(["11", "level01", "1", "/", "1", "1", "1", "0", "0", "0", "0", "100.0%", "1", "10.0", "s", "100", "100", "100"], Cells(lines, "11 "));
        Assert.Equal(["level02", "5", "1", "2", "1", "1", "0", "20.0%", "3", "35.0", "s", "400", "400", "400"], Cells(lines, "level02"));
    }

    [Fact]
    public void StoreOfThePreviousBuild_OpensMigrated_AndReports()
    {
        using var fx = new StoreFixture();
        // The block closes this connection before the store is opened on the same path, so Open
        // meets a finished file of the older schema.
        using (var old = new SqliteConnection(AnalyticsStore.ConnectionString(fx.StorePath, SqliteOpenMode.ReadWriteCreate)))
        {
            old.Open();
            using var load = old.CreateCommand();
            // The script is read from the test's output folder. The added UPDATE marks the first
            // four rows as exported, to show that migration keeps those marks: 23 rows less 4
            // leaves the 19 counted below.
            load.CommandText = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Analytics", "Fixtures", "store-v2.sql"))
                + "UPDATE events SET exported_utc = '2026-12-25T13:30:00.0000000Z' WHERE id <= 4;";
            load.ExecuteNonQuery();
        }

        using var store = AnalyticsStore.Open(fx.StorePath);
        Assert.Equal(AnalyticsStore.SchemaVersion, store.Version);
        var rows = store.ReadEvents();
        Assert.Equal(23, rows.Count);
        Assert.Equal(19, store.CountUnexported());
        Assert.All(rows, r => Assert.Equal(store.InstallId, r.Event.InstallId));
        // Each outcome belongs to the start just before it; a complete to the level before the one it names.
        Assert.Equal(rows[2].Event.EventId, rows[3].Event.Attempt);
        // The row names Level_002 but was played at level 1, so migration has to fill in the
        // played level as one less than the name for a complete.
        Assert.Equal((ProgressionStatus.Complete, "Level_002", 1), (rows[3].Event.Status, rows[3].Event.Progression, rows[3].Event.Details!.PlayedLevel));

        var report = store.ReadReport();
        Assert.Equal((23, 1, 1), (report.Events, report.Sessions, report.Installs));
        var track = Assert.Single(report.Tracks);
        Assert.Null(track.Track); // that build did not record it
        // 12 starts and 11 outcomes make up the 23 events; the start left over is the abandon.
        // Coins are 0, as these rows carry none.
        Assert.Equal((12, 9, 2, 0, 0, 1, 0L), Counts(track.Figures));
        Assert.Equal(Enumerable.Range(1, 10), report.Levels.Select(l => l.Level));
        Assert.Equal((2, 1, 1, 0, 0, 0, 0L), Counts(report.Levels[0].Figures));
        // The last level was started twice and failed once, so it holds the single abandon. Levels
        // 2 to 9, checked next, have one attempt and one win each: 2 + 8 + 2 = 12 attempts.
        Assert.Equal((2, 0, 1, 0, 0, 1, 0L), Counts(report.Levels[9].Figures));
        Assert.All(report.Levels.Skip(1).Take(8), l => Assert.Equal((1, 1), (l.Figures.Attempts, l.Figures.Wins)));

        // New rows go in beside the old ones, with what this build records.
        store.Append([StoreFixture.Event(Skip, "Level_010") with { Details = new LevelDetails(10, "level10", Coins: 0) }]);
        Assert.Equal(24, store.ReadEvents().Count);
    }

    /// <summary>
    /// Packs the figures into one tuple so that a single assertion covers them. The order is
    /// attempts, wins, fails, skips, restarts, abandons, coins, and the expected tuples must follow
    /// it; coins are a long, hence the L suffix.
    /// </summary>
    private static (int, int, int, int, int, int, long) Counts(OutcomeFigures f) =>
        (f.Attempts, f.Wins, f.Fails, f.Skips, f.Restarts, f.Abandons, f.Coins);

    /// <summary>
    /// Single makes the test fail if no line or more than one starts with the text. Empty entries
    /// are dropped, so column widths and padding don't matter.
    /// </summary>
    private static string[] Cells(string[] lines, string startsWith) =>
        lines.Single(l => l.StartsWith(startsWith, StringComparison.Ordinal)).Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>Events as the game writes them: a start, then the outcome that names it, a minute apart.</summary>
    private sealed class EventList
    {
        public List<AnalyticsEvent> Events { get; } = [];

        public SessionRows Session(Guid install, Guid session, string version, DateTimeOffset at) => new(this, install, session, version, at);

        public sealed class SessionRows(EventList list, Guid install, Guid session, string version, DateTimeOffset at)
        {
            /// <summary>
            /// Time of the last row written, moved on by Next; it starts from the session's time,
            /// so the first row falls one minute later.
            /// </summary>
            private DateTimeOffset _at = at;

            // A null outcome is a start that nothing ended.
            public SessionRows Attempt(int level, string track, ProgressionStatus? outcome, double seconds, int? score = null)
            {
                // The start is kept in a variable because the outcome must carry its EventId as
                // Attempt, the link that joins the two.
                var start = Row(Start, level, new LevelDetails(level, track));
                list.Events.Add(start);
                if (outcome is ProgressionStatus o)
                {
                    // A complete names the level after the one won, as the next-level button raises the counter first.
                    int named = o == Complete ? level + 1 : level;
                    // Coins equal the score, or 0 without one. The duration comes from the
                    // argument and not from the row times, which are a minute apart whatever it
                    // says, so a 20 s attempt still reads as 20 s.
                    list.Events.Add(Row(o, named, new LevelDetails(level, track, score, score ?? 0, TimeSpan.FromSeconds(seconds))) with { Attempt = start.EventId });
                }
                return this;
            }

            public SessionRows NotALevel(string name)
            {
                // No level number, attempt or details: the row adds to the event count but belongs
                // to no track or level.
                list.Events.Add(new AnalyticsEvent(Guid.NewGuid(), Next(), session, "1.6", Start, name, null) { InstallId = install, ProgramVersion = version });
                return this;
            }

            private AnalyticsEvent Row(ProgressionStatus status, int named, LevelDetails details)
            {
                var id = Guid.NewGuid();
                // The name is padded to three digits, as in Level_002. A start takes its own id as
                // Attempt; an outcome is left with null here and gets the start's id from the
                // caller.
                return new AnalyticsEvent(id, Next(), session, "1.6", status, $"Level_{named:D3}", named)
                {
                    InstallId = install,
                    ProgramVersion = version,
                    Attempt = status == Start ? id : null,
                    Details = details,
                };
            }

            private DateTimeOffset Next() => _at = _at.AddMinutes(1);
        }
    }
}
