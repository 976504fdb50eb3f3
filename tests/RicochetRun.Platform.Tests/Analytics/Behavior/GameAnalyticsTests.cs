using RicochetRun.Platform.Analytics;
using static RicochetRun.Platform.Analytics.ProgressionStatus;

namespace RicochetRun.Platform.Tests.Analytics.Behavior;

public class GameAnalyticsTests
{
    private static IReadOnlyList<AnalyticsEvent> Stored(StoreFixture fx)
    {
        using var store = AnalyticsStore.OpenExisting(fx.StorePath);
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
        Assert.False(File.Exists(fx.StorePath));
        Assert.Single(sdk.PendingEvents);

        sdk.SetBuildVersion("1.6");
        sdk.Initialize();
        sdk.Initialize();
        sdk.AddProgressionEvent(Fail, "Level_001");
        sdk.Pump();
        sdk.Pump();

        Assert.Equal(2, sdk.InitializeCount);
        Assert.Empty(sdk.PendingEvents);
        var stored = Stored(fx);
        Assert.Equal([(Start, "Level_001", (string?)null), (Fail, "Level_001", "1.6")], stored.Select(e => (e.Status, e.Progression, e.BuildVersion)));
        Assert.All(stored, e => Assert.Equal(sdk.SessionId, e.SessionId));
        Assert.Equal(run.Clock.GetUtcNow(), stored[1].TimeUtc);
    }

    [Fact]
    public void NeverInitialized_EventsAreStillWrittenAtShutdown()
    {
        using var fx = new StoreFixture();
        using (var run = new AnalyticsEngine(fx.Directory)) run.Analytics.AddProgressionEvent(Start, "Level_004");
        Assert.Equal("Level_004", Assert.Single(Stored(fx)).Progression);
    }

    [Fact]
    public void NoDataDirectory_KeepsEventsInMemory_WithoutComplaint()
    {
        using var run = new AnalyticsEngine(directory: null);
        run.Analytics.Initialize();
        run.Analytics.AddProgressionEvent(Start, "Level_001");
        Assert.Null(run.Analytics.Pump());
        Assert.Single(run.Analytics.PendingEvents);
        Assert.Empty(run.Log.Messages(Platform.Logging.LogLevel.Warning));
    }

    [Fact]
    public void UnknownStatus_IsRefusedAtTheCall_NotLaterOnTheWorker()
    {
        using var run = new AnalyticsEngine(directory: null);
        Assert.Throws<ArgumentOutOfRangeException>(() => run.Analytics.AddProgressionEvent((ProgressionStatus)9, "Level_001"));
        Assert.Empty(run.Analytics.PendingEvents);
    }

    [Fact]
    public void TrackingAuthorization_OnAPlatformWithoutAPrompt_AnswersNotDetermined()
    {
        using var run = new AnalyticsEngine(directory: null);
        var listener = new RecordingListener();
        run.Analytics.RequestTrackingAuthorization(listener);
        Assert.Equal(["not determined"], listener.Answers);
    }

    [Fact]
    public void InBackground_EventsReachTheStoreWithoutAPump()
    {
        using var fx = new StoreFixture();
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

    private sealed class RecordingListener : ITrackingAuthorizationListener
    {
        public List<string> Answers { get; } = [];

        public void ATTListenerNotDetermined() => Answers.Add("not determined");

        public void ATTListenerRestricted() => Answers.Add("restricted");

        public void ATTListenerDenied() => Answers.Add("denied");

        public void ATTListenerAuthorized() => Answers.Add("authorized");
    }
}
