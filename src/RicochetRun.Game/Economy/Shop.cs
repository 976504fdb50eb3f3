namespace RicochetRun.Game.Economy;

/// <summary>
/// The store's rules for one game: buying spends coins from the <see cref="CoinBank"/> and keeps the item in the
/// <see cref="StoreInventory"/>; choosing an owned item makes the runner wear it at once and in every later level.
/// </summary>
public sealed class Shop : IEngineModule, IEngineAware
{
    private Engine _engine = null!;
    private StoreInventory? _inventory;

    void IEngineAware.Attach(Engine engine) => _engine = engine;

    public static Shop Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAddModule<Shop>();
    }

    public CoinBank Bank => CoinBank.Of(_engine);

    public StoreInventory Inventory
    {
        get
        {
            if (_inventory is null)
            {
                _engine.MakeCurrent();
                _inventory = DataAsset.Create<StoreInventory>(StoreInventory.AssetName);
            }
            return _inventory;
        }
    }

    public RunnerLook Look => StoreCatalog.Look(Inventory.ChosenLookId);

    public ShieldTint Tint => StoreCatalog.Tint(Inventory.ChosenTintId);

    /// <summary>Whether <paramref name="item"/> can be bought now: not owned yet, and the coins are there.</summary>
    public bool CanAfford(StoreItem item) => !Inventory.Owns(item) && Bank.Total >= item.Price;

    /// <summary>Buys <paramref name="item"/> and wears it; false, and nothing spent, when it is owned already or too dear.</summary>
    public bool Buy(StoreItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (!CanAfford(item)) return false;
        // The item is kept before the coins go: a game killed between the two saves owes the player nothing.
        Inventory.Add(item);
        Bank.TrySpend(item.Price);
        Inventory.Choose(item);
        return true;
    }

    public bool Choose(StoreItem item) => Inventory.Choose(item);

    void IEngineModule.Quit() => _inventory?.Release();
}
