namespace RicochetRun.Platform.Analytics;

/// <summary>
/// Exponential back-off: the wait after each failure doubles, from a first delay up to a ceiling. One success
/// (<see cref="Reset"/>) starts it over. It only counts and dates; the caller decides how to wait.
/// </summary>
public struct RetryBackoff
{
    /// <summary>Failures in a row since the last <see cref="Reset"/>.</summary>
    public int Failures { get; private set; }

    /// <summary>When the next attempt is due, after a failure.</summary>
    public DateTimeOffset NextAttempt { get; private set; }

    /// <summary>True when nothing has failed, or the wait after the last failure is over.</summary>
    public readonly bool IsDue(DateTimeOffset now) => Failures == 0 || now >= NextAttempt;

    /// <summary>What is left of the wait at <paramref name="now"/>; zero when an attempt is due.</summary>
    public readonly TimeSpan Remaining(DateTimeOffset now) => IsDue(now) ? TimeSpan.Zero : NextAttempt - now;

    /// <summary>Counts a failure at <paramref name="now"/> and returns the wait before the next attempt.</summary>
    public TimeSpan Fail(DateTimeOffset now, TimeSpan first, TimeSpan max)
    {
        Failures++;
        // Past 2^20 the doubling only overflows; the ceiling has long been reached.
        double factor = Math.Pow(2, Math.Min(Failures - 1, 20));
        var delay = TimeSpan.FromTicks((long)Math.Min(first.Ticks * factor, max.Ticks));
        NextAttempt = now + delay;
        return delay;
    }

    /// <summary>A success: the next failure waits the first delay again.</summary>
    public void Reset()
    {
        Failures = 0;
        NextAttempt = default;
    }
}
