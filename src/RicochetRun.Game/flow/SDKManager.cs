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
        Analytics.AddProgressionEvent(ProgressionStatus.Start, "Level_" + s);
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
        Analytics.AddProgressionEvent(ProgressionStatus.Complete, "Level_" + s);
        World.Log.Info("Event Debug Level Win Level_" + s);
    }

    public void FailSDKManager()
    {
        var s = LevelText();
        Analytics.AddProgressionEvent(ProgressionStatus.Fail, "Level_" + s);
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

    // Read at the moment of each event: the next-level button raises the counter before scene end.
    private static string LevelText() => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:D3}", PreferenceManager.instance!.CurrentLevel());
}
