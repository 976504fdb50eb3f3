namespace RicochetRun.Platform.Analytics;

/// <summary>
/// One level's row of the funnel. A complete event names the level after the one that was won (the counter is
/// raised before it is sent), so completes are counted against the level before the one they name.
/// </summary>
public sealed record LevelFunnel(int Level, int Starts, int Completes, int Fails)
{
    /// <summary>Completes per start (restarts count as starts); null when the level was never started.</summary>
    public double? CompletionRate => Starts == 0 ? null : (double)Completes / Starts;
}
