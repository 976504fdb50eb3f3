namespace RicochetRun.Game.Economy;

/// <summary>A colour for the runner's shield; its alpha is the shield's see-through.</summary>
public sealed record ShieldTint(int Id, string Name, int Price, Rgba Color) : StoreItem(Id, Name, Price);
