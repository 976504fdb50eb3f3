namespace RicochetRun.Platform.Routines;

/// <summary>Resumes a routine once this many seconds of scaled game time have passed (checked after the frame's updates).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;

    /// <summary>
    /// The wait kept in <paramref name="cache"/> when it is for <paramref name="seconds"/>, else a new one kept
    /// there: a routine that waits the same period over and over makes its wait once.
    /// </summary>
    public static WaitForSeconds Cached(ref WaitForSeconds? cache, float seconds)
    {
        var wait = cache;
        if (wait is null || wait.Seconds != seconds) cache = wait = new WaitForSeconds(seconds);
        return wait;
    }
}

/// <summary>Resumes a routine at the end of the current frame, after the host has drawn it.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>One shared instance: the wait carries no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Resumes a routine after the next fixed step's physics and trigger dispatch.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate Instance = new();
}
