using Microsoft.Data.Sqlite;
using RicochetRun.Platform.Analytics;
using static RicochetRun.Platform.Analytics.ProgressionStatus;

namespace RicochetRun.Platform.Tests.Analytics.Robustness;

/// <summary>The store's file deleted or swapped for another while the game runs and holds it open.</summary>
public class StoreMovedTests
{
    [Fact]
    public void StoreDeletedMidRun_IsNoticedAtTheNextEvent_AndTheEventsSinceGoIntoANewStore()
    {
        using var fx = new StoreFixture();
        using var run = new AnalyticsEngine(fx.Directory);
        run.Analytics.Initialize();
        run.Analytics.Record(Start, "Level_001");
        run.Analytics.Pump();
        Guid install = InstallOf(fx.StorePath);

        foreach (var suffix in new[] { "", "-wal", "-shm" }) File.Delete(fx.StorePath + suffix);
        run.Analytics.Record(Fail, "Level_001");
        run.Analytics.Record(Start, "Level_001");
        run.Analytics.Pump();

        var warning = Assert.Single(run.AnalyticsWarnings());
        Assert.Contains("deleted", warning, StringComparison.Ordinal);
        Assert.Empty(run.Analytics.PendingEvents);
        var rows = ReadAll(fx.StorePath);
        Assert.Equal([(Fail, "Level_001"), (Start, "Level_001")], rows.Select(r => (r.Event.Status, r.Event.Progression)));
        // The same player, and the outcome still ends the attempt that began in the lost file.
        Assert.All(rows, r => Assert.Equal(install, r.Event.InstallId));
        Assert.NotNull(rows[0].Event.Attempt);

        run.Analytics.Record(Skip, "Level_001");
        run.Analytics.Pump();
        Assert.Equal(3, ReadAll(fx.StorePath).Count);
        Assert.Single(run.AnalyticsWarnings());
    }

    [Fact]
    public void StoreReplacedMidRun_ByAnotherStore_TakesTheEventsSince_BesideItsOwnRows()
    {
        using var fx = new StoreFixture();
        using var run = new AnalyticsEngine(fx.Directory);
        run.Analytics.Initialize();
        run.Analytics.Record(Start, "Level_004");
        run.Analytics.Pump();

        // Another store, made elsewhere and moved over the open one, as a restore from a backup would.
        var other = Path.Combine(fx.Directory.Path, "restored.db");
        using (var restored = AnalyticsStore.Open(other)) restored.Append([StoreFixture.Event(Start, "Level_009")]);
        File.Move(other, fx.StorePath, overwrite: true);
        run.Analytics.Record(Complete, "Level_005");
        run.Analytics.Pump();

        Assert.Contains("replaced", Assert.Single(run.AnalyticsWarnings()), StringComparison.Ordinal);
        Assert.Equal(["Level_009", "Level_005"], ReadAll(fx.StorePath).Select(r => r.Event.Progression));
    }

    [Fact]
    public void StoreReplacedMidRun_ByAFileThatIsNoStore_IsSetAside_AndANewStoreTakesTheEvents()
    {
        using var fx = new StoreFixture();
        using var run = new AnalyticsEngine(fx.Directory);
        run.Analytics.Initialize();
        run.Analytics.Record(Start, "Level_001");
        run.Analytics.Pump();

        var junk = Path.Combine(fx.Directory.Path, "junk");
        File.WriteAllBytes(junk, [.. Enumerable.Repeat((byte)0x5A, 4096)]);
        File.Move(junk, fx.StorePath, overwrite: true);
        run.Analytics.Record(Restart, "Level_001");
        run.Analytics.Pump();

        var warnings = run.AnalyticsWarnings();
        Assert.True(warnings.Count == 2, string.Join(" | ", warnings));
        Assert.Contains("replaced", warnings[0], StringComparison.Ordinal);
        Assert.Contains("damaged", warnings[1], StringComparison.Ordinal);
        Assert.True(File.Exists(fx.StorePath + ".damaged"));
        Assert.Equal([Restart], ReadAll(fx.StorePath).Select(r => r.Event.Status));
    }

    [Fact]
    public void StoreLeftWhereItWas_IsNotReopened()
    {
        using var fx = new StoreFixture();
        using var run = new AnalyticsEngine(fx.Directory);
        run.Analytics.Initialize();
        for (int i = 0; i < 3; i++)
        {
            run.Analytics.Record(Start, "Level_001");
            run.Analytics.Pump();
        }
        Assert.Empty(run.AnalyticsWarnings());
        Assert.Equal(3, ReadAll(fx.StorePath).Count);
    }

    private static List<StoredEvent> ReadAll(string path)
    {
        // A connection of its own, as another program would read it; the game's stays open meanwhile.
        using var store = AnalyticsStore.OpenExisting(path);
        return [.. store.ReadEvents()];
    }

    private static Guid InstallOf(string path)
    {
        using var c = new SqliteConnection(AnalyticsStore.ConnectionString(path, SqliteOpenMode.ReadOnly));
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT value FROM store_info WHERE key = 'install_id';";
        return Guid.Parse((string)cmd.ExecuteScalar()!);
    }
}
