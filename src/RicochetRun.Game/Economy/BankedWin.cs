namespace RicochetRun.Game.Economy;

/// <summary>One banked win: the scene it was won in, the total before it and the coins it added.</summary>
public sealed record BankedWin(Scene Scene, int From, int Earned)
{
    public int To => From + Earned;
}
