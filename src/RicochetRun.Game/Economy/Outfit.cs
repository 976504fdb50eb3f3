namespace RicochetRun.Game.Economy;

/// <summary>What a runner wears over its colours, built from primitives on its head or back.</summary>
public enum Outfit
{
    None,
    Headband,
    Cap,
    Backpack,
    Crown,
    TopHat,
}
