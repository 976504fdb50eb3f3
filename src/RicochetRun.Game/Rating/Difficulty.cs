namespace RicochetRun.Game.Rating;

/// <summary>
/// The one figure of how hard a level is, from 0 to 1, measured on the human-like bot's games: each game is worth 0
/// when lost, and when won half for the win and half for the share of the level's followers it brought to the finish;
/// the difficulty is 1 less the mean worth. 0: a human-like player always wins, with every follower the level offers.
/// About 0.5: always wins, but with few of the followers on offer. 1: never wins.
/// </summary>
public static class Difficulty
{
    public const string Definition =
        "difficulty = 1 - mean over the human-like bot's games of (0 if lost, else 0.5 + 0.5 x followers at the finish / followers on offer); followers on offer = the level's starting followers and civilians.";

    /// <param name="human">The human-like bot's games on the level.</param>
    /// <param name="followersOnOffer">The level's starting followers and its civilians.</param>
    public static double Of(IReadOnlyList<RatedGame> human, int followersOnOffer)
    {
        if (human.Count == 0) return double.NaN;
        double worth = 0;
        foreach (var g in human)
        {
            if (!g.Won) continue;
            double kept = followersOnOffer <= 0 ? 1.0 : Math.Min(1.0, g.FollowersAtFinish / (double)followersOnOffer);
            worth += 0.5 + 0.5 * kept;
        }
        return Math.Clamp(1.0 - worth / human.Count, 0.0, 1.0);
    }
}
