namespace RicochetRun.Game.Economy;

/// <summary>
/// The player's coins: the saveable "Coins" resource, made once per game and shared by every scene. A win banks
/// the level's score; the store spends them.
/// </summary>
/// <remarks>
/// The resource saves itself on every change, so coins banked at the moment a level is decided survive a quit on
/// the win panel. A damaged save is the save system's to deal with: the game then starts from no coins.
/// </remarks>
public sealed class CoinBank : IEngineModule, IEngineAware
{
    public const string CoinsName = "Coins";

    private Engine _engine = null!;
    private Resource? _coins;

    void IEngineAware.Attach(Engine engine) => _engine = engine;

    /// <summary>The bank of <paramref name="engine"/>, made on first use.</summary>
    public static CoinBank Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAddModule<CoinBank>();
    }

    /// <summary>The saved resource; loaded from its file the first time it is asked for.</summary>
    public Resource Coins
    {
        get
        {
            if (_coins is null)
            {
                // The save system names its file in the data directory of the engine current on this thread.
                _engine.MakeCurrent();
                _coins = DataAsset.Create<Resource>(CoinsName);
            }
            return _coins;
        }
    }

    public int Total => Coins.Amount;

    /// <summary>The last win banked in this run, for the count-up on the win panel; null before the first.</summary>
    public BankedWin? LastWin { get; private set; }

    /// <summary>Raised after a win is banked, with the total before and after.</summary>
    public event Action<int, int>? Banked;

    /// <summary>Banks a won level's score as coins, up to the resource's maximum; returns the coins added.</summary>
    public int BankWin(float score)
    {
        var coins = Coins;
        int from = coins.Amount;
        // The same amount the level's complete event reports as coins earned.
        int earned = LevelCoins.ForWin(score);
        // Summed in 64 bits: the resource's own increase wraps past its maximum and would clamp a rich player to nothing.
        long total = Math.Min((long)from + earned, coins.maximum);
        coins.Amount = (int)total;
        int added = coins.Amount - from;
        LastWin = new BankedWin(_engine.ActiveScene, from, added);
        Banked?.Invoke(from, coins.Amount);
        return added;
    }

    /// <summary>Takes <paramref name="price"/> coins if there are that many; false, and nothing taken, otherwise.</summary>
    public bool TrySpend(int price)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(price);
        var coins = Coins;
        if (coins.Amount < price) return false;
        coins.Amount -= price;
        return true;
    }

    void IEngineModule.Quit() => _coins?.Release();
}
