/// <summary>
/// Remembers whether the level was won, and hosts delayed calls for the utility library. The registered game
/// manager also has the outcome kept in the data directory at once (<see cref="LevelOutcomes"/>), so that a quit
/// on the end screen does not lose it.
/// </summary>
public class GameManager : Behaviour
{
    public bool didWin;
    public static GameManager? instance;

    protected override void Awake()
    {
        if (instance == null) instance = this;
        EventSetter(true);
    }

    protected override void Start() => didWin = false;

    protected override void OnDisable() => EventSetter(false);

    public void WinGameManager()
    {
        didWin = true;
        if (instance == this) World.GetOrAddModule<LevelOutcomes>().Record(won: true);
    }

    public void LoseGameManager()
    {
        didWin = false;
        if (instance == this) World.GetOrAddModule<LevelOutcomes>().Record(won: false);
    }

    public void EventSetter(bool enable)
    {
        if (enable)
        {
            EventManager.OnWin += WinGameManager;
            EventManager.OnLose += LoseGameManager;
        }
        else
        {
            EventManager.OnWin -= WinGameManager;
            EventManager.OnLose -= LoseGameManager;
        }
    }
}
