/*
 * Checks how a level's score becomes coins, and how those coins are banked, saved, shown and
 * spent. The longest test lets a bot win a real level, then compares the score with the bank, the
 * decrypted save file and the on-screen counter. The others set the bank's amount directly and
 * test rounding, the upper limit and refusal to overspend. Each test gets its own MenuLevel, since
 * xUnit creates a new class instance per test.
 */
using System.Buffers.Binary;
using RicochetRun.Game.Economy;
using RicochetRun.Game.Tests.Menus;

namespace RicochetRun.Game.Tests.Economy.Behavior;

public sealed class CoinTests : IDisposable
{
    private readonly MenuLevel _level = new();

    public void Dispose() => _level.Dispose();

    /// <summary>The amount the Coins save file holds, read the hard way: its name and content decrypted by hand.</summary>
    private static int DecryptedCoins(DataDirectory data)
    {
        var password = SaveSettings.ResolvePassword(data);
        // The file name on disk is itself the encrypted asset name, so the same password is needed
        // to find the file and to read it.
        var file = data.Combine(SO.TextEncryption.Encrypt(CoinBank.CoinsName, password));
        var plain = data.Combine("coins-read-by-test");
        try
        {
            Encryption.DecryptFile(file, plain, password);
            var record = File.ReadAllBytes(plain);
            // The whole record is one little-endian 32-bit integer; an added field would fail
            // here.
            Assert.Equal(4, record.Length);
            return BinaryPrimitives.ReadInt32LittleEndian(record);
        }
        finally
        {
            // Removes the plain-text copy even when an assertion above fails.
            File.Delete(plain);
        }
    }

    [Fact]
    public void ABotWin_BanksItsScoreOnce_TheSaveDecryptsToIt_AndTheCounterCountsUpFromTheOldTotal()
    {
        // A starting balance above zero tells counting up from the old total apart from counting
        // up from nothing.
        const int Before = 25;
        var bank = CoinBank.Of(_level.Engine);
        bank.Coins.Amount = Before;
        var counter = _level.Find<RicochetRun.Game.Hud.CoinCounter>();
        var hudText = _level.Ui.totalCoinText;
        bool won = false;
        Action onWin = () => won = true;
        // The event is static, so the handler is taken off again in the finally block, whether or
        // not the bot wins.
        EventManager.OnWin += onWin;
        var shown = new List<int>();
        try
        {
            var bot = new AutoplayBot();
            // The limit of 3600 frames stops the loop if the bot gets stuck; the assertion after
            // it then reports the failure.
            for (int i = 0; i < 60 * 60 && !won; i++) _level.Frame(bot.NextFrame(_level.Engine));
            Assert.True(won, "the bot did not win the level");
            for (int i = 0; i < 150; i++)
            {
                _level.Frame();
                // The label may hold thousands separators, such as "1,025", which plain integer
                // parsing would reject.
                shown.Add(int.Parse(hudText.Text, System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture));
            }
        }
        finally
        {
            EventManager.OnWin -= onWin;
        }

        var win = _level.Find<WinState>();
        int earned = LevelCoins.ForWin(win.score);
        Assert.True(earned > 0, $"the win scored {win.score}");
        Assert.Equal("+" + earned.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), counter._earned!.Text);
        Assert.All(counter._totals, label => Assert.Equal(hudText.Text, label.Text));
        Assert.Equal(Before + earned, bank.Total);
        Assert.Equal(Before + earned, DecryptedCoins(_level.Data));
        // The first reading must lie below the final total, which proves that the counter climbs
        // instead of jumping to the end.
        Assert.InRange(shown[0], Before, Before + earned - 1);
        Assert.Equal(Before + earned, shown[^1]);
        // Pairs each reading with the next one, so a single step backwards fails and prints the
        // whole series.
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.First <= p.Second), string.Join(" ", shown));
        Assert.Equal(Before + earned, counter.Shown);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 gives 2 and 3.5 gives 4. Negative and NaN scores
    /// give 0, and 3e9, which is beyond int.MaxValue (2147483647), is capped there.
    /// </summary>
    [Theory]
    [InlineData(80f, 80)]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(0f, 0)]
    [InlineData(-40f, 0)]
    [InlineData(float.NaN, 0)]
    [InlineData(3e9f, int.MaxValue)]
    public void AScore_IsWorthTheCoinsItShowsAtTheEndOfItsCountUp(float score, int coins) =>
        Assert.Equal(coins, LevelCoins.ForWin(score));

    [Fact]
    public void ABankNearItsMaximum_StopsThere_RatherThanWrappingToNothing()
    {
        var bank = CoinBank.Of(_level.Engine);
        bank.Coins.Amount = int.MaxValue - 10;
        // Of 500 coins only 10 fit below the maximum, and BankWin returns the amount really added.
        // LastWin records that same 10, not the 500 asked for.
        Assert.Equal(10, bank.BankWin(500f));
        Assert.Equal(int.MaxValue, bank.Total);
        Assert.Equal((int.MaxValue - 10, 10), (bank.LastWin!.From, bank.LastWin.Earned));
    }

    [Fact]
    public void Spending_TakesOnlyWhatIsThere()
    {
        var bank = CoinBank.Of(_level.Engine);
        bank.Coins.Amount = 100;
        // One coin too many is refused outright with the balance untouched, while spending the
        // exact balance is allowed and leaves zero.
        Assert.False(bank.TrySpend(101));
        Assert.Equal(100, bank.Total);
        Assert.True(bank.TrySpend(100));
        Assert.Equal(0, bank.Total);
    }
}
