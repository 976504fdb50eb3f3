/*
 * Follows events through the analytics module, from the call that records them to the rows in the
 * store. Most tests use AnalyticsEngine, where nothing is written until Pump, Flush or disposal,
 * and then read the file back with Stored; the background test builds a plain engine instead.
 * Together they cover when events are held, when they are refused, and how an outcome finds the
 * attempt it ends.
 */
using RicochetRun.Platform.Analytics;
using static RicochetRun.Platform.Analytics.ProgressionStatus;

namespace RicochetRun.Platform.Tests.Analytics.Behavior;

public class GameAnalyticsTests
{
    private static IReadOnlyList<AnalyticsEvent> Stored(StoreFixture fx)
    {
        using var store = AnalyticsStore.OpenExisting(fx.StorePath);
        // The spread copies the events into a list before the store is closed at the end of the
        // method.
        return [.. store.ReadEvents().Select(r => r.Event)];
    }

    [Fact]
    public void EventsBeforeInitialize_AreHeld_ThenWrittenOnce_WhenInitializedTwice()
    {
        using var fx = new StoreFixture();
        using var run = new AnalyticsEngine(fx.Directory);
        var sdk = run.Analytics;
        sdk.AddProgressionEvent(Start, "Level_001");
        sdk.Pump();
        // Before Initialize a pump writes nothing and doesn't even create the file; the event
        // stays pending.
        Assert.False(File.Exists(fx.StorePath));
        Assert.Single(sdk.PendingEvents);

        sdk.SetBuildVersion("1.6");
        sdk.Initialize();
        sdk.Initialize();
        sdk.AddProgressionEvent(Fail, "Level_001");
        // The second pump has nothing left to write, so the stored count of two also shows that
        // rows are not repeated.
        sdk.Pump();
        sdk.Pump();

        Assert.Equal(2, sdk.InitializeCount);
        Assert.Empty(sdk.PendingEvents);
        var stored = Stored(fx);
        // The build version is stamped when the event is added, not when it is written: the first
        // event came before SetBuildVersion and keeps null.
        Assert.Equal([(Start, "Level_001", (string?)null), (Fail, "Level_001", "1.6")], stored.Select(e => (e.Status, e.Progression, e.BuildVersion)));
        Assert.All(stored, e => Assert.Equal(sdk.SessionId, e.SessionId));
        // Exact equality holds because the fake clock is not advanced in this test.
        Assert.Equal(run.Clock.GetUtcNow(), stored[1].TimeUtc);
    }

    [Fact]
    public void NeverInitialized_EventsAreStillWrittenAtShutdown()
    {
        using var fx = new StoreFixture();
        // The using statement disposes the module before the store is read, and that disposal is
        // what writes the event.
        using (var run = new AnalyticsEngine(fx.Directory)) run.Analytics.AddProgressionEvent(Start, "Level_004");
        Assert.Equal("Level_004", Assert.Single(Stored(fx)).Progression);
    }

    [Fact]
    public void NoDataDirectory_KeepsEventsInMemory_WithoutComplaint()
    {
        using var run = new AnalyticsEngine(directory: null);
        run.Analytics.Initialize();
        run.Analytics.AddProgressionEvent(Start, "Level_001");
        // With no place to write, Pump returns null and leaves the event pending instead of
        // dropping it.
        Assert.Null(run.Analytics.Pump());
        Assert.Single(run.Analytics.PendingEvents);
        Assert.Empty(run.Log.Messages(Platform.Logging.LogLevel.Warning));
    }

    [Theory]
    [InlineData((ProgressionStatus)9)]
    [InlineData(Restart)] // the store's own statuses are recorded, never sent as the SDK's
    [InlineData(Skip)]
    public void StatusTheSdkDoesNotTake_IsRefusedAtTheCall_NotLaterOnTheWorker(ProgressionStatus status)
    {
        using var run = new AnalyticsEngine(directory: null);
        // The error must reach the caller at once, and the refused event must not be queued.
        Assert.Throws<ArgumentOutOfRangeException>(() => run.Analytics.AddProgressionEvent(status, "Level_001"));
        Assert.Empty(run.Analytics.PendingEvents);
    }

    [Fact]
    public void Outcomes_EndTheAttemptUnderWay_OrOneKeptFromAnEarlierRun()
    {
        using var fx = new StoreFixture();
        Guid kept;
        using (var first = new AnalyticsEngine(fx.Directory))
        {
            first.Analytics.Initialize();
            first.Analytics.Record(Start, "Level_001", new LevelDetails(1, "level01"));
            first.Analytics.Record(Fail, "Level_001", new LevelDetails(1, "level01", Coins: 0, Duration: TimeSpan.FromSeconds(9)));
            // An outcome closes the current attempt, so the next one needs a new start.
            Assert.Null(first.Analytics.CurrentAttempt);
            var start = first.Analytics.Record(Start, "Level_001", new LevelDetails(1, "level01"));
            // The program ends on the win panel: the outcome is kept, and sent at the next launch.
            kept = first.Analytics.CurrentAttempt!.Value;
            // Record returns the id of the event it made, and for a start that id is also the
            // attempt.
            Assert.Equal(start, kept);
            first.Analytics.Flush();
        }

        using var second = new AnalyticsEngine(fx.Directory);
        second.Analytics.Initialize();
        // The new run has no attempt under way, so the kept id is passed in. Without it the
        // earlier start would have no outcome and count as abandoned.
        second.Analytics.Record(Complete, "Level_002", new LevelDetails(1, "level01", 120, 120, TimeSpan.FromSeconds(21)), attempt: kept);
        second.Analytics.Record(Start, "Level_002", new LevelDetails(2, "level02"));
        second.Analytics.Flush();

        var stored = Stored(fx);
        // Stored order is start, fail, start, complete, start: rows 0 and 1 are the first attempt,
        // and row 3 ends the one begun by row 2 in the earlier run.
        Assert.Equal(stored[0].EventId, stored[1].Attempt);
        Assert.Equal(kept, stored[3].Attempt);
        using var store = AnalyticsStore.OpenExisting(fx.StorePath);
        var level1 = store.ReadReport().Levels[0].Figures;
        Assert.Equal((2, 1, 1, 0), (level1.Attempts, level1.Wins, level1.Fails, level1.Abandons));
        // The fail was the first try and the win the second, counted across the two runs.
        Assert.Equal(2, level1.MedianAttemptsToPass);
    }

    [Fact]
    public void TrackingAuthorization_OnAPlatformWithoutAPrompt_AnswersNotDetermined()
    {
        using var run = new AnalyticsEngine(directory: null);
        var listener = new RecordingListener();
        run.Analytics.RequestTrackingAuthorization(listener);
        // Checked right after the request, so the answer has to come during the call, and just
        // once.
        Assert.Equal(["not determined"], listener.Answers);
    }

    [Fact]
    public void InBackground_EventsReachTheStoreWithoutAPump()
    {
        using var fx = new StoreFixture();
        // AnalyticsEngine can't serve here, since it turns background work off.
        var engine = new Engine(new EngineOptions { Scenes = new([new("empty", _ => { })]), DataDirectory = fx.Directory });
        using var sdk = engine.GetOrAddModule<GameAnalytics>();
        sdk.Initialize();
        sdk.AddProgressionEvent(Start, "Level_001");

        // The write happens on the thread pool; wait for it, boundedly.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (sdk.PendingEvents.Count > 0 && DateTime.UtcNow < deadline) Thread.Sleep(10);
        Assert.Empty(sdk.PendingEvents);
        Assert.Equal("Level_001", Assert.Single(Stored(fx)).Progression);
    }

    /// <summary>
    /// Each callback adds its own phrase to one list, so a wrong answer or a second one shows up in
    /// the comparison.
    /// </summary>
    private sealed class RecordingListener : ITrackingAuthorizationListener
    {
        public List<string> Answers { get; } = [];

        public void ATTListenerNotDetermined() => Answers.Add("not determined");

        public void ATTListenerRestricted() => Answers.Add("restricted");

        public void ATTListenerDenied() => Answers.Add("denied");

        public void ATTListenerAuthorized() => Answers.Add("authorized");
    }
}
