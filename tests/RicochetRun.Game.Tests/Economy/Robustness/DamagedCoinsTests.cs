/*
 * Damages a saved coin file between two games on the same data directory and checks that the
 * second game starts with zero coins, logs a warning but no error, and can bank a win.
 */
using RicochetRun.Game.Economy;
using RicochetRun.Game.Tests.Menus;

namespace RicochetRun.Game.Tests.Economy.Robustness;

public sealed class DamagedCoinsTests() : SavedGameTests("ricochet-coins")
{
    [Fact]
    public void ADamagedCoinSave_StartsTheGameFromNoCoins_KeepsTheFileAside_AndTheNextWinSavesCleanly()
    {
        using (var first = new MenuLevel(Data)) CoinBank.Of(first.Engine).Coins.Amount = 300;
        var file = Data.Combine(SO.TextEncryption.Encrypt(CoinBank.CoinsName, SaveSettings.ResolvePassword(Data)));
        var damaged = File.ReadAllBytes(file);
        // XOR with a nonzero value is certain to change each byte it touches.
        for (int i = 0; i < damaged.Length; i += 5) damaged[i] ^= 0x6b;
        File.WriteAllBytes(file, damaged);

        using var level = new MenuLevel(Data);
        var bank = CoinBank.Of(level.Engine);

        Assert.Equal(0, bank.Total);
        Assert.Empty(level.World.Errors);
        Assert.Contains(level.World.Log.Messages(LogLevel.Warning), m => m.Contains(CoinBank.CoinsName, StringComparison.Ordinal));
        // Searches by content, so the test does not depend on the name given to the kept file.
        Assert.Contains(Directory.GetFiles(Data.Path), f => File.ReadAllBytes(f).AsSpan().SequenceEqual(damaged));
        bank.BankWin(40f);
        Assert.Equal(40, bank.Total);
        Assert.Empty(level.World.Errors);
    }
}
