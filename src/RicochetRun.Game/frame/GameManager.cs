/// <summary>Remembers whether the level was won, and hosts delayed calls for the utility library.</summary>
public class GameManager : Behaviour
{
    /// <summary>
    /// The latest event decides: a win followed by a loss leaves this false.
    /// </summary>
    public bool didWin;
    public static GameManager? instance
    {
        get => ThreadScopedInstance<GameManager>.Value;
        set => ThreadScopedInstance<GameManager>.Value = value;
    }

    protected override void Awake()
    {
        // A later instance leaves a filled slot alone but still subscribes and keeps its own
        // didWin.
        if (instance == null) instance = this;
        EventSetter(true);
    }

    protected override void Start() => didWin = false;

    protected override void OnDisable() => EventSetter(false);

    public void WinGameManager() => didWin = true;

    public void LoseGameManager() => didWin = false;

    /// <summary>
    /// Enabling twice subscribes each handler twice, and one disabling then removes one of the two.
    /// </summary>
    public void EventSetter(bool enable)
    {
        if (enable)
        {
            EventManager.OnWin += WinGameManager;
            EventManager.OnLose += LoseGameManager;
        }
        else
        {
            // Removing a handler that is not subscribed does nothing.
            EventManager.OnWin -= WinGameManager;
            EventManager.OnLose -= LoseGameManager;
        }
    }
}
