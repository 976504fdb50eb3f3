/// <summary>Does this scene's part of the chain logo → loading → level, and loads the next level at scene end.</summary>
public class SceneSystem : Behaviour
{
    public const int LogoSceneIndex = 0;
    public const int LoadingSceneIndex = 1;
    public const int FirstGameSceneIndex = 2;

    public bool interstitialLoadingScene;
    public bool singleSceneGame;
    public SceneTypes sceneType;
    public static SceneSystem? instance
    {
        get => ThreadScopedInstance<SceneSystem>.Value;
        set => ThreadScopedInstance<SceneSystem>.Value = value;
    }

    /// <summary>The asynchronous load under way from this scene, for the loading bar; null before it starts.</summary>
    public AsyncOperation? LoadOperation { get; private set; }

    protected override void Awake()
    {
        if (instance == null) instance = this;
        SetEvents(true);
        // Before any scene reads the counter: an outcome the last run left may move it on.
        World.GetOrAddModule<LevelOutcomes>().PrepareLaunch();
    }

    protected override void OnDisable() => SetEvents(false);

    protected override void Start() => SceneLoader();

    public void SceneLoader()
    {
        switch (sceneType)
        {
            case SceneTypes.Logo:
                StartCoroutine(LoadLoadingScene());
                break;
            case SceneTypes.Loading:
                StartCoroutine(LoadGameScene());
                break;
            case SceneTypes.Game:
                // A level entered without its end screen's button (a restart, a skip) reports no outcome of the last.
                World.GetOrAddModule<LevelOutcomes>().DropEnded();
                EventManager.SceneStartEvent();
                break;
        }
    }

    public IEnumerator LoadLoadingScene()
    {
        yield return new WaitForSeconds(1f);
        World.LoadScene(LoadingSceneIndex);
    }

    public IEnumerator LoadGameScene()
    {
        yield return new WaitForSeconds(0.5f);
        var operation = World.LoadSceneAsync(SceneToLoad());
        LoadOperation = operation;
        if (operation is null) yield break;
        while (operation.Progress < 1f) yield return WaitForEndOfFrame.Instance;
    }

    public int SceneToLoad()
    {
        if (singleSceneGame) return FirstGameSceneIndex;
        int level = PreferenceManager.instance!.CurrentLevel();
        int gameScenes = World.SceneCount - FirstGameSceneIndex;
        // A build without game scenes (a fixture scene run on its own) plays its one scene again.
        if (gameScenes <= 0) return World.ActiveScene.BuildIndex;
        return FirstGameSceneIndex + (level - 1) % gameScenes;
    }

    public void LoadLevel()
    {
        if (interstitialLoadingScene) StartCoroutine(LoadGameScene());
        else World.LoadScene(SceneToLoad());
    }

    public void SceneEndSceneSystem() => LoadLevel();

    /// <summary>Plays the level again; an outcome it had is not reported, now or at a later launch.</summary>
    public void RestartGame()
    {
        World.GetOrAddModule<LevelOutcomes>().DropEnded();
        LoadLevel();
    }

    public void SetEvents(bool enable)
    {
        if (enable) EventManager.OnSceneEnd += SceneEndSceneSystem;
        else EventManager.OnSceneEnd -= SceneEndSceneSystem;
    }
}
