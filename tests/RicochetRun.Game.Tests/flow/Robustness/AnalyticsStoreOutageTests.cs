/*
 * Plays a level to a loss and a leave while the data directory is read-only, then makes it
 * writable and expects the held events to arrive in order. Time is the run's own clock, moved on
 * by the wait that each Pump returns, so retries fall due without real delay.
 */
using RicochetRun.Tests;
using static RicochetRun.Platform.Analytics.ProgressionStatus;

namespace RicochetRun.Game.Tests.Flow.Robustness;

public sealed class AnalyticsStoreOutageTests : IDisposable
{
    private readonly DataDirectory _dir = DataDirectory.CreateTemporary("ricochet-sdk-ro");

    public void Dispose() => Directory.Delete(_dir.Path, recursive: true);

    [Fact]
    public void ReadOnlyDataDirectory_TheGameGoesOn_WithOneWarning_AndTheRowsArriveOnceItIsWritable()
    {
        var readOnly = ReadOnlyDirectory.Make(_dir.Path);
        using var run = new AnalyticsPlaythrough(_dir);
        TimeSpan? wait;
        try
        {
            run.LaunchToFirstLevel();
            wait = run.Analytics.Pump();
            run.LoseAndPressLeave();
            run.Clock.Advance(wait!.Value);
            // A second failed try, so the single warning below shows that repeated failures are
            // not logged again.
            wait = run.Analytics.Pump();

            Assert.Equal(AnalyticsPlaythrough.LevelSceneIndex, run.ActiveScene);
            Assert.Equal(["Event Debug Level Start Level_001", "Event Debug Level Fail Level_001", "Event Debug Level Start Level_001"], run.EventLines());
            Assert.Equal(3, run.Analytics.PendingEvents.Count);
            Assert.Single(run.Log.Messages(LogLevel.Warning), m => m.StartsWith("Analytics store", StringComparison.Ordinal));
            Assert.Equal(0, run.Log.Count(LogLevel.Error));
        }
        finally
        {
            // Must happen even after a failed check, or Dispose could not delete the directory.
            readOnly.Dispose();
        }

        run.Clock.Advance(wait!.Value);
        // Null means no further try is needed.
        Assert.Null(run.Analytics.Pump());
        Assert.Empty(run.Analytics.PendingEvents);
        Assert.Equal([(Start, "Level_001"), (Fail, "Level_001"), (Start, "Level_001")], run.StoredEvents());
        Assert.Single(run.Log.Messages(LogLevel.Warning), m => m.StartsWith("Analytics store", StringComparison.Ordinal));
    }
}
