using RicochetRun.Game.Economy;
using RicochetRun.Game.Tests.Menus;

namespace RicochetRun.Game.Tests.Economy.Robustness;

public sealed class DamagedCoinsTests : IDisposable
{
    private readonly DataDirectory _data = DataDirectory.CreateTemporary("ricochet-coins");

    public void Dispose()
    {
        GameWorld.EndPrevious();
        Directory.Delete(_data.Path, recursive: true);
    }

    [Fact]
    public void ADamagedCoinSave_StartsTheGameFromNoCoins_KeepsTheFileAside_AndTheNextWinSavesCleanly()
    {
        using (var first = new MenuLevel(_data)) CoinBank.Of(first.Engine).Coins.Amount = 300;
        var file = _data.Combine(SO.TextEncryption.Encrypt(CoinBank.CoinsName, SaveSettings.ResolvePassword(_data)));
        var damaged = File.ReadAllBytes(file);
        for (int i = 0; i < damaged.Length; i += 5) damaged[i] ^= 0x6b;
        File.WriteAllBytes(file, damaged);

        using var level = new MenuLevel(_data);
        var bank = CoinBank.Of(level.Engine);

        Assert.Equal(0, bank.Total);
        Assert.Empty(level.World.Errors);
        Assert.Contains(level.World.Log.Messages(LogLevel.Warning), m => m.Contains(CoinBank.CoinsName, StringComparison.Ordinal));
        Assert.Contains(Directory.GetFiles(_data.Path), f => File.ReadAllBytes(f).AsSpan().SequenceEqual(damaged));
        bank.BankWin(40f);
        Assert.Equal(40, bank.Total);
        Assert.Empty(level.World.Errors);
    }
}
