namespace RicochetRun.Platform.Analytics.Internal;

/// <summary>Exponential back-off: the wait after each failure doubles, from a first delay up to a ceiling.</summary>
internal struct RetryBackoff
{
    public int Failures { get; private set; }

    public DateTimeOffset NextAttempt { get; private set; }

    public readonly bool IsDue(DateTimeOffset now) => Failures == 0 || now >= NextAttempt;

    public readonly TimeSpan Remaining(DateTimeOffset now) => IsDue(now) ? TimeSpan.Zero : NextAttempt - now;

    public TimeSpan Fail(DateTimeOffset now, TimeSpan first, TimeSpan max)
    {
        Failures++;
        // Past 2^20 the doubling only overflows; the ceiling has long been reached.
        double factor = Math.Pow(2, Math.Min(Failures - 1, 20));
        var delay = TimeSpan.FromTicks((long)Math.Min(first.Ticks * factor, max.Ticks));
        NextAttempt = now + delay;
        return delay;
    }

    public void Reset()
    {
        Failures = 0;
        NextAttempt = default;
    }
}
