using RicochetRun.Platform.Analytics;
using RicochetRun.Tests;
using static RicochetRun.Platform.Analytics.ProgressionStatus;

namespace RicochetRun.Platform.Tests.Analytics.Robustness;

public class StoreFailureTests
{
    [Fact]
    public void DamagedFile_IsSetAside_WithOneWarning_AndANewStoreTakesTheEvents()
    {
        using var fx = new StoreFixture();
        var garbage = new byte[8192];
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(fx.StorePath, garbage);

        using var run = new AnalyticsEngine(fx.Directory);
        run.Analytics.Initialize();
        run.Analytics.AddProgressionEvent(Start, "Level_001");
        run.Analytics.Pump();

        var warning = Assert.Single(run.AnalyticsWarnings());
        Assert.Contains("damaged", warning, StringComparison.Ordinal);
        Assert.Equal(garbage, File.ReadAllBytes(fx.StorePath + ".damaged"));
        Assert.Empty(run.Analytics.PendingEvents);
        using var store = AnalyticsStore.OpenExisting(fx.StorePath);
        Assert.Equal("Level_001", Assert.Single(store.ReadEvents()).Event.Progression);
    }

    [Fact]
    public void StoreOfANewerBuild_IsNotTouched_AndEventsStayInMemory()
    {
        using var fx = new StoreFixture();
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection(AnalyticsStore.ConnectionString(fx.StorePath, Microsoft.Data.Sqlite.SqliteOpenMode.ReadWriteCreate)))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = $"PRAGMA user_version = {AnalyticsStore.SchemaVersion + 1};";
            cmd.ExecuteNonQuery();
        }
        using var run = new AnalyticsEngine(fx.Directory);
        run.Analytics.Initialize();
        run.Analytics.AddProgressionEvent(Start, "Level_001");
        run.Analytics.Pump();

        Assert.Single(run.AnalyticsWarnings());
        Assert.Single(run.Analytics.PendingEvents);
        Assert.False(File.Exists(fx.StorePath + ".damaged"));
    }

    [Fact]
    public void StoreLockedByAnotherProgram_KeepsEventsInMemory_AndSaysSoOnScreen_UntilTheLockIsGone()
    {
        using var fx = new StoreFixture();
        AnalyticsStore.Open(fx.StorePath).Dispose();
        using var run = new AnalyticsEngine(fx.Directory);
        run.Analytics.Initialize();
        run.Analytics.AddProgressionEvent(Start, "Level_001");
        TimeSpan? wait;
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection(AnalyticsStore.ConnectionString(fx.StorePath, Microsoft.Data.Sqlite.SqliteOpenMode.ReadWrite)))
        {
            other.Open();
            using var hold = other.CreateCommand();
            hold.CommandText = "BEGIN EXCLUSIVE;";
            hold.ExecuteNonQuery();
            // This pump waits out the store's one-second lock timeout: it runs on the worker, never in a frame.
            wait = run.Analytics.Pump();
            Assert.Single(run.Analytics.PendingEvents);
            Assert.Contains("locked", Assert.Single(run.AnalyticsWarnings()), StringComparison.Ordinal);
            Assert.Equal("the analytics store is locked by another program", run.Engine.SaveProblems.Current);
        }

        run.Clock.Advance(wait!.Value);
        run.Analytics.Pump();
        Assert.Empty(run.Analytics.PendingEvents);
        Assert.Null(run.Engine.SaveProblems.Current);
        using var store = AnalyticsStore.OpenExisting(fx.StorePath);
        Assert.Single(store.ReadEvents());
    }

    [Fact]
    public void UnwritableDirectory_WarnsOnce_RetriesWithBackoff_AndWritesEverythingOnceItWorks()
    {
        using var fx = new StoreFixture();
        using var lockDir = ReadOnlyDirectory.Make(fx.Directory.Path);
        using var run = new AnalyticsEngine(fx.Directory);
        var sdk = run.Analytics;
        sdk.Initialize();
        for (int i = 1; i <= 3; i++)
        {
            sdk.AddProgressionEvent(Start, $"Level_{i:D3}");
            var wait = sdk.Pump();
            Assert.NotNull(wait);
            run.Clock.Advance(wait.Value);
        }
        Assert.Equal(3, sdk.PendingEvents.Count);
        Assert.Single(run.AnalyticsWarnings());

        // A fourth failure doubles the wait again; within it nothing is tried, even though the disk is back.
        var wait4 = sdk.Pump();
        Assert.Equal(TimeSpan.FromSeconds(8), wait4);
        lockDir.Dispose();
        run.Clock.Advance(TimeSpan.FromSeconds(7));
        sdk.Pump();
        Assert.Equal(3, sdk.PendingEvents.Count);

        run.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Null(sdk.Pump());
        Assert.Empty(sdk.PendingEvents);
        Assert.Single(run.AnalyticsWarnings());
        Assert.Contains(run.Log.Messages(Platform.Logging.LogLevel.Info), m => m.Contains("works again", StringComparison.Ordinal));
        using var store = AnalyticsStore.OpenExisting(fx.StorePath);
        Assert.Equal(["Level_001", "Level_002", "Level_003"], store.ReadEvents().Select(r => r.Event.Progression));
    }
}
