using RicochetRun.Platform.Analytics;

/// <summary>
/// The only component that talks to the analytics SDK: it initialises it in the logo scene and turns the
/// hub's scene start and scene end into level progression events named after the level counter.
/// </summary>
public class SDKManager : Behaviour, ITrackingAuthorizationListener
{
    public const string BuildVersion = "1.6";

    public static SDKManager? instance
    {
        get => ThreadScopedInstance<SDKManager>.Value;
        set => ThreadScopedInstance<SDKManager>.Value = value;
    }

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
        var s = LevelText();
        Analytics.AddProgressionEvent(ProgressionStatus.Start, "Level_" + s, AttemptDetails(ProgressionStatus.Start));
        World.Log.Info("Event Debug Level Start Level_" + s);
    }

    public void SceneEndSDKManager()
    {
        if (GameManager.instance!.didWin) WinSDKManager();
        else FailSDKManager();
    }

    public void WinSDKManager() => SendOutcome(ProgressionStatus.Complete);

    public void FailSDKManager() => SendOutcome(ProgressionStatus.Fail);

    // The level's kept outcome gives the event its id, so that a send repeated after a crash is stored once.
    private void SendOutcome(ProgressionStatus status)
    {
        var name = "Level_" + LevelText();
        var now = Analytics.NewEventIdentity();
        var kept = World.GetOrAddModule<LevelOutcomes>().TakeForSceneEnd(status, name, now.TimeUtc);
        Send(World, status, name, AttemptDetails(status), kept?.Attempt, kept?.Identity ?? now);
    }

    /// <summary>Sends a complete or fail event with the log line the end screen's buttons write.</summary>
    internal static void Send(Engine engine, ProgressionStatus status, string progression, LevelDetails? details, Guid? attempt, EventIdentity identity)
    {
        engine.GetOrAddModule<GameAnalytics>().Record(status, progression, details, attempt, identity);
        engine.Log.Info($"Event Debug Level {(status == ProgressionStatus.Complete ? "Win" : "Fail")} {progression}");
    }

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

    /// <summary>The progression name of a level: "Level_" and the number, at least three digits.</summary>
    public static string ProgressionName(int level) => "Level_" + LevelText(level);

    // Read at the moment of each event: the next-level button raises the counter before scene end.
    private static string LevelText() => LevelText(PreferenceManager.instance!.CurrentLevel());

    private static string LevelText(int level) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D3}", level);

    // The track, score and time ride along for the store's report; the SDK's own arguments are the status and the name.
    private static LevelDetails? AttemptDetails(ProgressionStatus status) => LevelAttempt.instance?.Details(status);
}
