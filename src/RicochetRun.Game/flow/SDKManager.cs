using RicochetRun.Platform.Analytics;

/// <summary>
/// The only component that talks to the analytics SDK: it initialises it in the logo scene and turns the
/// hub's scene start and scene end into level progression events named after the level counter.
/// </summary>
public class SDKManager : Behaviour, ITrackingAuthorizationListener
{
    public const string BuildVersion = "1.6";

    public static SDKManager? instance;

    private GameAnalytics Analytics => World.GetOrAddModule<GameAnalytics>();

    protected override void Awake()
    {
        if (instance == null) instance = this;
        SetEvents(true);
    }

    protected override void OnDisable() => SetEvents(false);

    protected override void Start()
    {
        if (SceneSystem.instance!.sceneType == SceneTypes.Logo) InitializeAnalyticsSDK();
    }

    public void SetEvents(bool enable)
    {
        if (enable)
        {
            EventManager.OnSceneStart += SceneStartSDKManager;
            EventManager.OnSceneEnd += SceneEndSDKManager;
        }
        else
        {
            EventManager.OnSceneStart -= SceneStartSDKManager;
            EventManager.OnSceneEnd -= SceneEndSDKManager;
        }
    }

    public void SceneStartSDKManager()
    {
        var name = ProgressionName(PreferenceManager.instance!.CurrentLevel());
        Analytics.AddProgressionEvent(ProgressionStatus.Start, name);
        World.Log.Info("Event Debug Level Start " + name);
    }

    public void SceneEndSDKManager()
    {
        if (GameManager.instance!.didWin) WinSDKManager();
        else FailSDKManager();
    }

    public void WinSDKManager() => SendOutcome(ProgressionStatus.Complete);

    public void FailSDKManager() => SendOutcome(ProgressionStatus.Fail);

    // The counter is read at the moment of each event: the next-level button raises it before scene end. The
    // level's kept outcome gives the event its id, so that a send repeated after a crash is stored once.
    private void SendOutcome(ProgressionStatus status)
    {
        var name = ProgressionName(PreferenceManager.instance!.CurrentLevel());
        var identity = World.GetOrAddModule<LevelOutcomes>().TakeForSceneEnd(status, name, Analytics.NewEventIdentity().TimeUtc)
            ?? Analytics.NewEventIdentity();
        Send(World, status, name, identity);
    }

    /// <summary>Sends a complete or fail event with the log line the end screen's buttons write.</summary>
    internal static void Send(Engine engine, ProgressionStatus status, string progression, EventIdentity identity)
    {
        engine.GetOrAddModule<GameAnalytics>().AddProgressionEvent(status, progression, identity);
        engine.Log.Info($"Event Debug Level {(status == ProgressionStatus.Complete ? "Win" : "Fail")} {progression}");
    }

    /// <summary>"Level_" and the level in at least three digits: Level_001, Level_042, Level_1234.</summary>
    public static string ProgressionName(int level) => "Level_" + level.ToString("D3", System.Globalization.CultureInfo.InvariantCulture);

    public void InitializeAnalyticsSDK()
    {
        var analytics = Analytics;
        analytics.SetBuildVersion(BuildVersion);
        analytics.Initialize();
        World.Log.Debug("Analytics SDK initialised");
        // Every platform but the iPhone initialises a second time at once; the SDK ignores the repeat.
        if (!OperatingSystem.IsIOS()) analytics.Initialize();
    }

    public void ATTListenerNotDetermined() => Analytics.Initialize();

    public void ATTListenerRestricted() => Analytics.Initialize();

    public void ATTListenerDenied() => Analytics.Initialize();

    public void ATTListenerAuthorized() => Analytics.Initialize();
}
