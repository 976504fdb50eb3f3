namespace RicochetRun.Game.Economy;

/// <summary>Something the store sells. <see cref="Id"/> is what a save keeps, so an item never changes its id.</summary>
public abstract record StoreItem(int Id, string Name, int Price);
