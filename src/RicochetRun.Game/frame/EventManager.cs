/// <summary>
/// The level's static event hub. A raise calls the handlers present when it began, in subscription order;
/// unsubscribing removes the most recent equal handler (multicast delegates are immutable, which gives
/// both for free). A handler that throws is logged and the later ones still run: scene end must reach the
/// analytics bridge even when loading the next scene fails. The lists outlive scenes, so every subscriber
/// unsubscribes when it is disabled.
/// </summary>
public static class EventManager
{
    private static Action? _onSceneStart;
    private static Action? _onGameStart;
    private static Action? _onWin;
    private static Action? _onLose;
    private static Action? _onSceneEnd;

    public static event Action OnSceneStart { add => _onSceneStart += value; remove => _onSceneStart -= value; }

    public static event Action OnGameStart { add => _onGameStart += value; remove => _onGameStart -= value; }

    public static event Action OnWin { add => _onWin += value; remove => _onWin -= value; }

    public static event Action OnLose { add => _onLose += value; remove => _onLose -= value; }

    public static event Action OnSceneEnd { add => _onSceneEnd += value; remove => _onSceneEnd -= value; }

    public static void SceneStartEvent() => HandlerList.Raise(_onSceneStart, nameof(OnSceneStart));

    public static void GameStartEvent() => HandlerList.Raise(_onGameStart, nameof(OnGameStart));

    public static void WinEvent() => HandlerList.Raise(_onWin, nameof(OnWin));

    public static void LoseEvent() => HandlerList.Raise(_onLose, nameof(OnLose));

    public static void SceneEndEvent() => HandlerList.Raise(_onSceneEnd, nameof(OnSceneEnd));

    /// <summary>Puts a transform at the world origin with no local rotation.</summary>
    public static void ResetTransform(Transform trans)
    {
        trans.Position = Vec3.Zero;
        trans.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Handlers currently subscribed to each event, for soak reports and leak checks.</summary>
    public static (int SceneStart, int GameStart, int Win, int Lose, int SceneEnd) HandlerCounts() => (
        Count(_onSceneStart), Count(_onGameStart), Count(_onWin), Count(_onLose), Count(_onSceneEnd));

    private static int Count(Action? a) => a?.GetInvocationList().Length ?? 0;
}
