/// <summary>
/// The level's static event hub. A raise calls the handlers present when it began, in subscription order;
/// unsubscribing removes the most recent equal handler (multicast delegates are immutable, which gives
/// both for free). A handler that throws is logged and the later ones still run: scene end must reach the
/// analytics bridge even when loading the next scene fails. The lists outlive scenes, so every subscriber
/// unsubscribes when it is disabled. A game played on an <see cref="IsolatedThread"/> has lists of its own.
/// </summary>
public static class EventManager
{
    private sealed class Lists
    {
        public Action? OnSceneStart;
        public Action? OnGameStart;
        public Action? OnWin;
        public Action? OnLose;
        public Action? OnSceneEnd;
    }

    private static Lists Hub => ThreadScoped<Lists>.Value;

    public static event Action OnSceneStart { add => Hub.OnSceneStart += value; remove => Hub.OnSceneStart -= value; }

    public static event Action OnGameStart { add => Hub.OnGameStart += value; remove => Hub.OnGameStart -= value; }

    public static event Action OnWin { add => Hub.OnWin += value; remove => Hub.OnWin -= value; }

    public static event Action OnLose { add => Hub.OnLose += value; remove => Hub.OnLose -= value; }

    public static event Action OnSceneEnd { add => Hub.OnSceneEnd += value; remove => Hub.OnSceneEnd -= value; }

    public static void SceneStartEvent() => HandlerList.Raise(Hub.OnSceneStart, nameof(OnSceneStart));

    public static void GameStartEvent() => HandlerList.Raise(Hub.OnGameStart, nameof(OnGameStart));

    public static void WinEvent() => HandlerList.Raise(Hub.OnWin, nameof(OnWin));

    public static void LoseEvent() => HandlerList.Raise(Hub.OnLose, nameof(OnLose));

    public static void SceneEndEvent() => HandlerList.Raise(Hub.OnSceneEnd, nameof(OnSceneEnd));

    /// <summary>Puts a transform at the world origin with no local rotation.</summary>
    public static void ResetTransform(Transform trans)
    {
        trans.Position = Vec3.Zero;
        trans.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Handlers currently subscribed to each event, for soak reports and leak checks.</summary>
    public static (int SceneStart, int GameStart, int Win, int Lose, int SceneEnd) HandlerCounts()
    {
        var hub = Hub;
        return (Count(hub.OnSceneStart), Count(hub.OnGameStart), Count(hub.OnWin), Count(hub.OnLose), Count(hub.OnSceneEnd));
    }

    private static int Count(Action? a) => a?.GetInvocationList().Length ?? 0;
}
