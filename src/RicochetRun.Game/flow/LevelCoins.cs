/// <summary>
/// How many coins an outcome earns. The coin bank and the analytics store both take the amount from here, so
/// that what the report says was earned is what the player got.
/// </summary>
public static class LevelCoins
{
    /// <summary>A win banks its score as coins, rounded as the win panel shows it (halves to even).</summary>
    public static int ForWin(float score) =>
        (int)Math.Clamp(MathF.Round(score, MidpointRounding.ToEven), 0f, int.MaxValue);

    /// <summary>A loss, a restart and a skip earn nothing.</summary>
    public const int ForOtherOutcomes = 0;
}
