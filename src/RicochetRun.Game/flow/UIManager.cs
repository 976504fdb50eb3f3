/// <summary>
/// Finds the parts of the scene's UI tree by their place among their siblings, shows the canvas of the kind of
/// scene, wires the next-level, retry, restart and skip buttons, and shows the win or lose panel when the level ends.
/// </summary>
/// <remarks>
/// The tree under <see cref="gameCanvas"/> must have every child that <see cref="ReferenceSetter"/> walks; the
/// game builds it with <c>GameUi</c>. Nothing here hides a panel again: which parts are showing when a scene
/// opens is authored with the tree.
/// </remarks>
public class UIManager : Behaviour
{
    /// <summary>
    /// Awake claims this for the first manager to arrive; a later one destroys its own object
    /// instead of replacing it.
    /// </summary>
    public static UIManager? instance
    {
        get => ThreadScopedInstance<UIManager>.Value;
        set => ThreadScopedInstance<UIManager>.Value = value;
    }

    /// <summary>
    /// Root of every path in ReferenceSetter, which never assigns it, so it has to be set before
    /// Start runs.
    /// </summary>
    public SceneObject gameCanvas = null!;
    public SceneObject? innerJoystick;
    public SceneObject? outerJoystick;

    /// <summary>
    /// From here down to loseLevelButton, ReferenceSetter overwrites each field in Start, so a
    /// value assigned earlier does not last.
    /// </summary>
    public SceneObject logoCanvas = null!;
    public SceneObject loadingCanvas = null!;
    public SceneObject inGameCanvas = null!;
    public SceneObject nonRestrictedInGameCanvas = null!;
    public SceneObject levelEndBackGround = null!;
    public SceneObject winGameBackground = null!;
    public SceneObject loseGameBackfround = null!;
    public SceneObject storeBackground = null!;
    public SceneObject bannerBackground = null!;
    public SceneObject settingsTab = null!;
    public SceneObject totalCoinParentObject = null!;
    public SceneObject restrictedInGameCanvas = null!;
    public SceneObject preGameParent = null!;
    public SceneObject inGameParent = null!;
    public SceneObject endGameParent = null!;
    public SceneObject storeParent = null!;
    public SceneObject tutorialParent = null!;
    public SceneObject preGameTutorialParent = null!;
    public SceneObject inGameProgressPrent = null!;
    public SceneObject healthBarParent = null!;
    public SceneObject winGameParent = null!;
    public SceneObject loseGameParent = null!;
    public SceneObject unlockedItemBackground = null!;
    public SceneObject unlockedItemParent = null!;
    public TextLabel totalCoinText = null!;
    public TextLabel levelNumberText = null!;
    public Button storeOpenButton = null!;
    public Button storeCloseButton = null!;
    public Button restartButton = null!;
    public Button skipLevelButton = null!;
    public Button settingsButton = null!;
    public Button startButtonFullScreen = null!;
    public Button startButtonSmall = null!;
    public Button nexLevelButton = null!;
    public Button loseLevelButton = null!;

    protected override void Awake()
    {
        // The early return matters: a duplicate never subscribes, so one win does not run two sets
        // of panel handlers.
        if (instance != null && instance != this)
        {
            World.Destroy(SceneObject);
            return;
        }
        instance = this;
        EventSetter(true);
    }

    /// <summary>
    /// Mirrors the subscription in Awake. Removing a handler that was never added does nothing, so
    /// this also suits a duplicate that returned early.
    /// </summary>
    protected override void OnDisable() => EventSetter(false);

    protected override void Start()
    {
        // This has to come first: CanvasSetter and ButtonSetter use the fields it fills.
        ReferenceSetter();
        CanvasSetter();
        ButtonSetter();
    }

    public void EventSetter(bool enable)
    {
        if (enable)
        {
            EventManager.OnWin += LevelWinUIManager;
            EventManager.OnLose += LevelLoseUIManager;
        }
        else
        {
            EventManager.OnWin -= LevelWinUIManager;
            EventManager.OnLose -= LevelLoseUIManager;
        }
    }

    /// <summary>
    /// Each path is a list of zero-based child positions starting at gameCanvas, so reordering or
    /// inserting siblings in the tree silently shifts what the fields point to. For example, At(2,
    /// 0, 1, 4) takes the third child, its first, that one's second, then the fifth. Parents that
    /// get no field of their own, such as the one at 2, 1, 5 above the level number, must still
    /// exist.
    /// </summary>
    public void ReferenceSetter()
    {
        logoCanvas = At(0);
        loadingCanvas = At(1);
        inGameCanvas = At(2);
        nonRestrictedInGameCanvas = At(2, 0);
        winGameBackground = At(2, 0, 0, 0);
        loseGameBackfround = At(2, 0, 0, 1);
        levelEndBackGround = At(2, 0, 0, 2);
        storeBackground = At(2, 0, 0, 3);
        unlockedItemBackground = At(2, 0, 0, 4);
        bannerBackground = At(2, 0, 0, 5);
        storeOpenButton = ButtonAt(2, 0, 1, 0);
        storeCloseButton = ButtonAt(2, 0, 1, 1);
        restartButton = ButtonAt(2, 0, 1, 2);
        skipLevelButton = ButtonAt(2, 0, 1, 3);
        settingsTab = At(2, 0, 1, 4);
        settingsButton = ButtonAt(2, 0, 1, 4, 1);
        totalCoinParentObject = At(2, 0, 2);
        totalCoinText = TextAt(2, 0, 2, 1);
        restrictedInGameCanvas = At(2, 1);
        preGameParent = At(2, 1, 0);
        startButtonFullScreen = ButtonAt(2, 1, 0, 0);
        startButtonSmall = ButtonAt(2, 1, 0, 1);
        preGameTutorialParent = At(2, 1, 0, 2);
        inGameParent = At(2, 1, 1);
        inGameProgressPrent = At(2, 1, 1, 0);
        healthBarParent = At(2, 1, 1, 1);
        endGameParent = At(2, 1, 2);
        winGameParent = At(2, 1, 2, 0);
        nexLevelButton = ButtonAt(2, 1, 2, 0, 0);
        loseGameParent = At(2, 1, 2, 1);
        loseLevelButton = ButtonAt(2, 1, 2, 1, 0);
        unlockedItemParent = At(2, 1, 2, 2, 0);
        storeParent = At(2, 1, 3);
        tutorialParent = At(2, 1, 4);
        levelNumberText = TextAt(2, 1, 5, 0, 1);
    }

    /// <summary>
    /// Depends on SceneSystem.instance being set already. SceneTypes.None matches no case and
    /// leaves the canvases as they were authored.
    /// </summary>
    public void CanvasSetter()
    {
        switch (SceneSystem.instance!.sceneType)
        {
            case SceneTypes.Logo:
                Show(logo: true, loading: false, inGame: false);
                break;
            case SceneTypes.Loading:
                Show(logo: false, loading: true, inGame: false);
                break;
            case SceneTypes.Game:
                Show(logo: false, loading: false, inGame: true);
                break;
        }
    }

    /// <summary>
    /// Listeners are cleared before each one is added, so a repeated call does not stack them. Two
    /// listeners on the next-level button would raise the counter twice for one press, from 7 to 9.
    /// Clearing also drops listeners that other code added earlier.
    /// </summary>
    public void ButtonSetter()
    {
        nexLevelButton.OnClick.RemoveAllListeners();
        nexLevelButton.OnClick.AddListener(() =>
        {
            // The counter goes up first, so every handler of scene end already sees the next level.
            PreferenceManager.instance!.AdvanceLevel();
            // After a win on level 7 the counter is already 8, so SDKManager reports Level_008 and
            // SceneSystem, with five game scenes, loads build index 2 + (8 - 1) % 5 = 4.
            EventManager.SceneEndEvent();
        });
        restartButton.OnClick.RemoveAllListeners();
        restartButton.OnClick.AddListener(LevelAttempt.RestartLevel);
        skipLevelButton.OnClick.RemoveAllListeners();
        skipLevelButton.OnClick.AddListener(LevelAttempt.SkipLevel);
        loseLevelButton.OnClick.RemoveAllListeners();
        // The counter is left alone here, so scene end loads the same level again; GameManager's
        // didWin decides whether SDKManager reports a win or a fail.
        loseLevelButton.OnClick.AddListener(EventManager.SceneEndEvent);
    }

    /// <summary>
    /// Runs on OnWin and needs the references from Start. Background and panel sit in separate
    /// branches, under 2, 0 and 2, 1, so each has to be switched on.
    /// </summary>
    public void LevelWinUIManager()
    {
        winGameBackground.SetActive(true);
        winGameParent.SetActive(true);
    }

    /// <summary>
    /// Counterpart for OnLose, with the same split between the two branches.
    /// </summary>
    public void LevelLoseUIManager()
    {
        loseGameBackfround.SetActive(true);
        loseGameParent.SetActive(true);
    }

    /// <summary>
    /// Sets all three canvases on each call, so one that was authored as active is switched off
    /// when its scene kind does not match.
    /// </summary>
    private void Show(bool logo, bool loading, bool inGame)
    {
        logoCanvas.SetActive(logo);
        loadingCanvas.SetActive(loading);
        inGameCanvas.SetActive(inGame);
    }

    /// <summary>
    /// Walks down one child per index; an empty path would return gameCanvas itself.
    /// </summary>
    private SceneObject At(params int[] path)
    {
        var t = gameCanvas.Transform;
        foreach (int i in path) t = t.GetChild(i);
        return t.SceneObject;
    }

    /// <summary>
    /// The null-forgiving mark performs no check at run time: if the object has no Button, the
    /// mistake surfaces where the field is used, not here.
    /// </summary>
    private Button ButtonAt(params int[] path) => At(path).GetComponent<Button>()!;

    private TextLabel TextAt(params int[] path) => At(path).GetComponent<TextLabel>()!;
}
