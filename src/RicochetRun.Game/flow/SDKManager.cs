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
        var s = LevelText();
        Analytics.AddProgressionEvent(ProgressionStatus.Start, "Level_" + s, AttemptDetails(ProgressionStatus.Start));
        World.Log.Info("Event Debug Level Start Level_" + s);
    }

    public void SceneEndSDKManager()
    {
        if (GameManager.instance!.didWin) WinSDKManager();
        else FailSDKManager();
    }

    public void WinSDKManager()
    {
        var s = LevelText();
        Analytics.AddProgressionEvent(ProgressionStatus.Complete, "Level_" + s, AttemptDetails(ProgressionStatus.Complete));
        World.Log.Info("Event Debug Level Win Level_" + s);
    }

    public void FailSDKManager()
    {
        var s = LevelText();
        Analytics.AddProgressionEvent(ProgressionStatus.Fail, "Level_" + s, AttemptDetails(ProgressionStatus.Fail));
        World.Log.Info("Event Debug Level Fail Level_" + s);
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
