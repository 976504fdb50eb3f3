/*
 * Exercises the SQLite event store directly: reading level numbers from names, opening and
 * migrating files, appending, and tracking which rows are exported. Each store test takes a path
 * from its own StoreFixture, so no rows are shared between tests. Those about older or newer
 * schemas first prepare the file over a raw connection and close it, then let AnalyticsStore.Open
 * find it.
 */
using Microsoft.Data.Sqlite;
using RicochetRun.Platform.Analytics;
using static RicochetRun.Platform.Analytics.ProgressionStatus;

namespace RicochetRun.Platform.Tests.Analytics.Behavior;

public class AnalyticsStoreTests
{
    /// <summary>
    /// The prefix is case-sensitive and must be followed by digits alone. A number past
    /// int.MaxValue gives null rather than an overflow error, and so does a name with no digits.
    /// </summary>
    [Theory]
    [InlineData("Level_001", 1)]
    [InlineData("Level_042", 42)]
    [InlineData("Level_1000", 1000)]
    [InlineData("Level_2147483647", int.MaxValue)]
    [InlineData("Level_2147483648", null)]
    [InlineData("Level_", null)]
    [InlineData("Level_-1", null)]
    [InlineData("Level_01a", null)]
    [InlineData("level_001", null)]
    [InlineData("Tutorial", null)]
    public void LevelOf_ReadsTheNumberOfALevelName_AndNothingElse(string name, int? expected) =>
        Assert.Equal(expected, AnalyticsEvent.LevelOf(name));

    [Fact]
    public void Open_NewStore_IsInWalModeAtTheCurrentVersion_AndRoundTripsEveryColumn()
    {
        using var fx = new StoreFixture();
        var session = Guid.NewGuid();
        var install = Guid.NewGuid();
        // An offset of two hours and a fraction of 0.1234567 s, down to the last tick, show that
        // neither the zone nor the precision is lost: the instant is 01:02:01.1234567 UTC.
        var at = new DateTimeOffset(2026, 5, 4, 3, 2, 1, TimeSpan.FromHours(2)).AddTicks(1234567);
        var start = StoreFixture.Event(Start, "Level_1000", session, build: null, at: at) with
        {
            InstallId = install,
            ProgramVersion = "1.0.0+abc",
            Details = new LevelDetails(1000, "level10"),
        };
        // A second step, because the start must name its own EventId as its attempt and that id
        // exists only once the event does.
        start = start with { Attempt = start.EventId };
        // Three shapes of row: a start with few details, a complete with all of them, and a skip
        // without level or details, whose missing values must come back as null.
        var events = new[]
        {
            start,
            StoreFixture.Event(Complete, "Level_1001", session) with
            {
                InstallId = install,
                Attempt = start.EventId,
                Details = new LevelDetails(1000, "level10", 450, 450, TimeSpan.FromMilliseconds(31_250)),
            },
            StoreFixture.Event(Skip, "Tutorial", session) with { InstallId = install },
        };
        using (var store = AnalyticsStore.Open(fx.StorePath))
        {
            Assert.Equal("wal", store.JournalMode);
            Assert.Equal(AnalyticsStore.SchemaVersion, store.Version);
            Assert.True(store.Created);
            store.Append(events);
            // Appended apart from the others because the store fills in its installation id, so
            // the row read back would not equal the event passed in.
            store.Append([StoreFixture.Event(Restart, "Level_003")]);
        }

        using var reopened = AnalyticsStore.Open(fx.StorePath);
        // Created tells a new file from one that was already there, so it is true for the first
        // open and false for this one.
        Assert.False(reopened.Created);
        var read = reopened.ReadEvents();
        Assert.Equal(events, read.Take(3).Select(r => r.Event));
        Assert.Equal(at.UtcDateTime, read[0].Event.TimeUtc.UtcDateTime);
        // A row that names no installation takes the store's.
        Assert.Equal(reopened.InstallId, read[3].Event.InstallId);
        Assert.All(read, r => Assert.Null(r.ExportedUtc));
    }

    [Fact]
    public void Append_SameEventTwice_KeepsOneRow()
    {
        using var fx = new StoreFixture();
        using var store = AnalyticsStore.Open(fx.StorePath);
        var e = StoreFixture.Event(Start, "Level_001");
        store.Append([e]);
        // The repeated event is dropped by its id without failing the batch, so the new event
        // beside it is still stored.
        store.Append([e, StoreFixture.Event(Fail, "Level_001")]);
        Assert.Equal(2, store.ReadEvents().Count);
    }

    [Fact]
    public void Progression_WithQuotesAndSql_IsStoredAsText()
    {
        using var fx = new StoreFixture();
        using var store = AnalyticsStore.Open(fx.StorePath);
        // The quote would end a text literal if the name were pasted into a statement; it has to
        // come back unchanged.
        const string hostile = "x'); DROP TABLE events; --";
        store.Append([StoreFixture.Event(Start, hostile)]);
        Assert.Equal(hostile, Assert.Single(store.ReadEvents()).Event.Progression);
    }

    [Fact]
    public void Open_StoreOfTheFirstVersion_IsMigrated_AndItsRowsAwaitExport()
    {
        using var fx = new StoreFixture();
        using (var old = new SqliteConnection(AnalyticsStore.ConnectionString(fx.StorePath, SqliteOpenMode.ReadWriteCreate)))
        {
            old.Open();
            // Builds the schema up to version 1 and no further, which is why the insert below
            // names just the columns of that version. It must run first, as it creates the table.
            AnalyticsStore.Migrate(old, 1);
            using var insert = old.CreateCommand();
            insert.CommandText = """
                INSERT INTO events (event_id, time_utc, session_id, build_version, status, progression, level)
                VALUES ('6f1c9c5e-4a59-4d7e-9a57-2b1a3c4d5e6f', '2025-01-01T00:00:00.0000000Z', '00000000-0000-0000-0000-000000000001', '1.5', 'start', 'Level_007', 7);
                """;
            insert.ExecuteNonQuery();
        }

        using var store = AnalyticsStore.Open(fx.StorePath);
        Assert.Equal(AnalyticsStore.SchemaVersion, store.Version);
        var row = Assert.Single(store.ReadUnexported(10));
        Assert.Equal(("Level_007", 7, "1.5"), (row.Event.Progression, row.Event.Level, row.Event.BuildVersion));
    }

    [Fact]
    public void Open_StoreOfANewerBuild_IsRefusedAndLeftAlone()
    {
        using var fx = new StoreFixture();
        using (var newer = new SqliteConnection(AnalyticsStore.ConnectionString(fx.StorePath, SqliteOpenMode.ReadWriteCreate)))
        {
            newer.Open();
            using var cmd = newer.CreateCommand();
            // One version above the current one stands for a store this build can't know.
            cmd.CommandText = $"CREATE TABLE future (x); PRAGMA user_version = {AnalyticsStore.SchemaVersion + 1};";
            cmd.ExecuteNonQuery();
        }

        Assert.Throws<AnalyticsStoreException>(() => AnalyticsStore.Open(fx.StorePath));
        using var check = new SqliteConnection(AnalyticsStore.ConnectionString(fx.StorePath, SqliteOpenMode.ReadOnly));
        check.Open();
        using var q = check.CreateCommand();
        // A count of 0 shows that Open refused before creating its own table. The check connection
        // is read-only, so it can't alter what it looks at.
        q.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE name = 'events';";
        Assert.Equal(0L, q.ExecuteScalar());
    }

    [Fact]
    public void MarkExported_OnlyTheGivenRows_LeavesTheRestForTheNextBatch()
    {
        using var fx = new StoreFixture();
        using var store = AnalyticsStore.Open(fx.StorePath);
        store.Append([.. Enumerable.Range(1, 5).Select(i => StoreFixture.Event(Start, $"Level_{i:D3}"))]);
        var first = store.ReadUnexported(2);
        // The epoch is as good as any other time here: a row counts as exported once it has a time
        // at all.
        store.MarkExported(first, DateTimeOffset.UnixEpoch);

        Assert.Equal(3, store.CountUnexported());
        // Rows come back in the order they were appended, so the next batch starts at the third.
        Assert.Equal(["Level_003", "Level_004", "Level_005"], store.ReadUnexported(10).Select(r => r.Event.Progression));
    }
}
