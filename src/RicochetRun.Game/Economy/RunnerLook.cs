namespace RicochetRun.Game.Economy;

/// <summary>A look for the runner: its shirt and trousers, and an outfit piece in its own colour.</summary>
public sealed record RunnerLook(int Id, string Name, int Price, Rgba Shirt, Rgba Legs, Outfit Outfit, Rgba OutfitColor)
    : StoreItem(Id, Name, Price);
