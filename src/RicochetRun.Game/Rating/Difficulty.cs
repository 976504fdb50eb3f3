namespace RicochetRun.Game.Rating;

/// <summary>The one figure of how hard a level is, from 0 to 1.</summary>
public static class Difficulty
{
    /// <summary>Provisional: 1 − the mean share of the level's followers that a human-like player brings to the finish and wins with.</summary>
    public static double Of(IReadOnlyList<RatedGame> human, int followersOnOffer)
    {
        if (human.Count == 0) return double.NaN;
        double kept = human.Average(g => g.Won ? Math.Min(1.0, g.FollowersAtFinish / (double)Math.Max(1, followersOnOffer)) : 0.0);
        double wins = human.Count(g => g.Won) / (double)human.Count;
        return Math.Clamp(1.0 - 0.5 * (wins + kept), 0.0, 1.0);
    }
}
