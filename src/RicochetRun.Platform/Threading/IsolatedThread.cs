namespace RicochetRun.Platform.Threading;

/// <summary>
/// Lets a thread play a game of its own beside others in the same process. The game keeps some of its state in
/// statics (its singletons, its event hub); behind <see cref="ThreadScoped{T}"/> that state is process-wide, which
/// is what the program and the tests rely on (one game at a time, on whichever thread runs it). Once a thread has
/// called <see cref="Enter"/>, it sees its own copies instead, and so does the <see cref="Engine"/> it runs.
/// </summary>
/// <remarks>
/// Meant for threads a tool starts for itself and lets end (the level rater's workers): a pool thread would keep
/// its copies for whatever runs on it next.
/// </remarks>
public static class IsolatedThread
{
    [ThreadStatic] private static bool _isolated;

    /// <summary>True on a thread that has its own copies of the game's static state.</summary>
    public static bool IsCurrent => _isolated;

    /// <summary>From now on, this thread sees its own copies of every <see cref="ThreadScoped{T}"/> value, made fresh on first use.</summary>
    public static void Enter() => _isolated = true;
}
