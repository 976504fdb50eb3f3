/*
 * Sorts a copy of the step times, so the caller's list keeps its order, and formats the figures as
 * one line.
 */
namespace RicochetRun.Bench.Physics;

/// <summary>Median and 99th percentile of a set of step times.</summary>
public static class PhysicsStepReport
{
    public static string Describe(List<double> stepMs, int bodies)
    {
        if (stepMs.Count == 0) return "physics step: no samples";
        var sorted = stepMs.ToArray();
        Array.Sort(sorted);
        double median = sorted[sorted.Length / 2];
        // Nearest rank: 600 steps give ceil(594) - 1 = 593, leaving six slower steps above.
        double p99 = sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(sorted.Length * 0.99) - 1)];
        return $"physics step over {sorted.Length} steps ({bodies} bodies): median {median:F3} ms, p99 {p99:F3} ms, max {sorted[^1]:F3} ms";
    }
}
