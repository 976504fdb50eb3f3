/*
 * Checks how Resource and LevelProgression clamp, raise, save and load their numbers, with real
 * files in the data directory of a SaveScene. The callback given to Asset sets up an asset before
 * its stored value is loaded. Tests then write through properties or methods and open a second
 * scene with NextRun to see what reached the disk. A lowercase field such as amount or
 * currentLevel can be set directly, which by itself neither raises an event nor saves.
 */
namespace RicochetRun.Game.Tests.Save.Behavior;

public sealed class ResourceTests : IDisposable
{
    private readonly SaveScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The amount passed here is a starting value and loses to a stored one, since the callback
    /// runs before the load.
    /// </summary>
    private static Resource Coins(SaveScene scene, int min, int max, int amount) =>
        scene.Asset<Resource>("Coins", r =>
        {
            r.minimum = min;
            r.maximum = max;
            r.amount = amount;
        });

    [Fact]
    public void First_start_keeps_the_defaults_writes_nothing_and_logs_nothing()
    {
        var coins = _scene.Asset<Resource>("Coins");
        var level = _scene.Asset<LevelProgression>("Level");

        Assert.Equal((0, 0, int.MaxValue), (coins.amount, coins.minimum, coins.maximum));
        Assert.Equal(1, level.currentLevel);
        Assert.False(File.Exists(_scene.StoredPath("Coins")));
        Assert.Equal(0, _scene.Count("Loading..") + _scene.Count("Loading..."));
        Assert.Equal(0, _scene.Log.Count(LogLevel.Warning) + _scene.Log.Count(LogLevel.Error));
    }

    /// <summary>
    /// The last column is false where a step method finds the amount already at its limit and
    /// returns early. Setting Amount has no such shortcut. In the wrapping row 2147483645 + 5
    /// becomes -2147483646, which clamps up to 0.
    /// </summary>
    public static TheoryData<int, int, int, string, int, bool> Writes => new()
    {
        // minimum, maximum, start, operation, amount afterwards, raised and saved
        { 0, 10, 0, "Amount=12", 10, true },
        { 0, 10, 5, "Amount=-4", 0, true },
        { 0, 10, 5, "Amount=5", 5, true },             // an unchanged value still saves
        { 0, 10, 8, "Increase(5)", 10, true },
        { 0, 10, 10, "Increase(5)", 10, false },        // at the top: nothing at all
        { 0, 10, 4, "Increase(-3)", 4, true },          // the step is clamped to 0, yet it raises and saves
        { 0, int.MaxValue, int.MaxValue - 2, "Increase(5)", 0, true }, // the sum wraps negative and clamps to the minimum
        { 0, 100, 5, "Decrease(100)", 0, true },
        { 3, 100, 3, "Decrease(1)", 3, false },         // at the bottom: nothing at all
        { 0, 10, 3, "MaximumIncrease", 10, true },
        { 0, 10, 10, "MaximumIncrease", 10, false },
        { 2, 10, 7, "ResetValue", 2, true },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Writes_clamp_raise_save_and_come_back_on_the_next_run(int min, int max, int start, string operation, int expected, bool saves)
    {
        var coins = Coins(_scene, min, max, start);
        var raised = new List<int>();
        coins.OnValueChanged += raised.Add;

        Apply(coins, operation);

        Assert.Equal(expected, coins.Amount);
        // One write raises at most once, with the clamped value and not the requested one:
        // Amount=12 under a maximum of 10 raises 10.
        Assert.Equal(saves ? [expected] : [], raised);
        Assert.Equal(saves ? 1 : 0, _scene.Count("Saving.."));
        Assert.Equal(saves, File.Exists(_scene.StoredPath("Coins")));
        if (!saves) return;
        // 16 bytes of IV and 16 of salt, then 16 of header, 4 of amount and 32 of digest. Those
        // last 52 bytes are padded to 64, giving 96.
        Assert.Equal(96, new FileInfo(_scene.StoredPath("Coins")).Length);
        using var next = _scene.NextRun();
        // -999 lies below the minimum in each row, so it would show up here if the stored amount
        // had not replaced it.
        Assert.Equal(expected, Coins(next, min, max, amount: -999).amount);
        Assert.Equal(1, next.Count("Loading..."));
    }

    private static void Apply(Resource r, string operation)
    {
        // The two operations without an argument return first; with no '=' or '(' to find, the
        // parsing below would fail on them.
        switch (operation)
        {
            case "MaximumIncrease": r.MaximumIncrease(); return;
            case "ResetValue": r.ResetValue(); return;
        }
        // For "Increase(-3)" open is 8, so the name is "Increase" and the rest "-3)" loses its
        // bracket and parses as -3. For "Amount=12" open is 6 and there is no bracket to trim.
        int open = operation.IndexOfAny(['=', '(']);
        int value = int.Parse(operation[(open + 1)..].TrimEnd(')'), System.Globalization.CultureInfo.InvariantCulture);
        switch (operation[..open])
        {
            case "Amount": r.Amount = value; break;
            case "Increase": r.Increase(value); break;
            case "Decrease": r.Decrease(value); break;
            default: throw new ArgumentException(operation);
        }
    }

    [Fact]
    public void A_stored_amount_outside_new_bounds_loads_unclamped_until_the_next_write()
    {
        // 50 is legal under the old maximum of 100, so it is stored as it is; the next run lowers
        // the maximum to 10.
        Coins(_scene, 0, 100, 0).Amount = 50;
        using var next = _scene.NextRun();
        var raised = new List<int>();

        var coins = next.Asset<Resource>("Coins", r =>
        {
            r.maximum = 10;
            // Subscribing inside the callback is what lets the test see the event raised by the
            // load itself; a handler added after Asset returns would miss it.
            r.OnValueChanged += raised.Add;
        });

        Assert.Equal(50, coins.amount);
        Assert.Equal([50], raised);
        Assert.Equal(0, next.Count("Saving.."));
        coins.Increase(1); // not below the maximum: no change
        Assert.Equal(50, coins.amount);
        // Validate applies the bounds whatever the current amount, so it brings 50 down to 10
        // where Increase had stopped early.
        coins.Validate();
        Assert.Equal(10, coins.amount);
    }

    [Fact]
    public void Changing_the_maximum_neither_clamps_nor_saves()
    {
        var coins = Coins(_scene, 0, 100, 80);

        // The amount may stay above a lowered maximum, here 80 over 10, so code that reads it
        // can't rely on amount <= Maximum.
        coins.Maximum = 10;

        Assert.Equal((10, 80), (coins.Maximum, coins.amount));
        Assert.False(File.Exists(_scene.StoredPath("Coins")));
    }

    [Fact]
    public void Level_progression_takes_any_number_and_validation_lifts_non_positive_ones_to_one()
    {
        var level = _scene.Asset<LevelProgression>("Level");
        var raised = new List<int>();
        level.OnCurrentLevelChanged += raised.Add;

        // The setter does not clamp, so -3 is raised, stored and loaded back in the next run. The
        // lower limit of 1 is applied by Validate.
        level.CurrentLevel = -3;
        using (var next = _scene.NextRun()) Assert.Equal(-3, next.Asset<LevelProgression>("Level").currentLevel);
        level.Validate();
        level.IncreaseLevel();
        // Setting the field raises nothing; the Validate after it announces and saves the 7. The
        // four events and four saves are therefore the setter, Validate, IncreaseLevel and
        // Validate.
        level.currentLevel = 7;
        level.Validate();

        Assert.Equal([-3, 1, 2, 7], raised);
        Assert.Equal(4, _scene.Count("Saving.."));
        using var last = _scene.NextRun();
        Assert.Equal(7, last.Asset<LevelProgression>("Level").currentLevel);
    }

    [Fact]
    public void Assets_of_the_same_name_share_one_save_file()
    {
        _scene.Asset<Resource>("Coins").Amount = 7;

        // The twin is a separate asset that loads 7 at creation because its name leads to the same
        // file, while "Gems" finds no file and keeps the default of 1.
        var twin = _scene.Asset<Resource>("Coins");
        var other = _scene.Asset<LevelProgression>("Gems");

        Assert.Equal(7, twin.amount);
        Assert.Equal(1, other.currentLevel);
    }

    [Fact]
    public void The_save_file_is_named_by_the_encrypted_asset_name_and_the_temp_file_is_gone()
    {
        var coins = _scene.Asset<Resource>("Coins");

        coins.Amount = 1;

        var stored = SO.TextEncryption.Encrypt("Coins", SaveScene.Password);
        Assert.Equal(_scene.Directory!.Combine(stored), coins.FilePath);
        Assert.Equal(_scene.Directory!.Combine("temp" + stored), coins.TempFilePath);
        // Neither the plain temp file nor the container's own temp file is left.
        Assert.Equal([stored], _scene.Files());
    }

    [Fact]
    public void Without_a_data_directory_nothing_is_saved()
    {
        using var scene = new SaveScene(noDataDirectory: true);
        var coins = scene.Asset<Resource>("Coins");

        coins.Amount = 5;

        Assert.Equal(5, coins.amount);
        Assert.Equal(0, scene.Count("Saving.."));
        Assert.Equal("", coins.FilePath);
    }

    [Fact]
    public void RemoveStoredFile_deletes_the_save_and_the_next_run_starts_fresh()
    {
        var coins = _scene.Asset<Resource>("Coins");
        coins.Amount = 9;

        coins.RemoveStoredFile();
        // The second call finds no file and must do nothing, without throwing.
        coins.RemoveStoredFile();

        using var next = _scene.NextRun();
        Assert.Equal(0, next.Asset<Resource>("Coins").amount);
    }

    [Fact]
    public void A_password_from_the_settings_file_keys_both_the_name_and_the_container()
    {
        // 40 letters and 4 symbols make the required 44 characters, and the symbols show that a
        // password is not limited to letters and digits.
        var password = new string('p', 40) + "+/=!";
        File.WriteAllText(_scene.Directory!.Combine(SaveSettings.PasswordFileName), password);

        _scene.Asset<Resource>("Coins").Amount = 42;

        var path = _scene.Directory!.Combine(SO.TextEncryption.Encrypt("Coins", password));
        // The amount is stored as a little-endian int32, so 42 reads back as 42, 0, 0, 0. Reading
        // with ReferenceContainer checks the key without relying on the game's own decryption.
        Assert.Equal([42, 0, 0, 0], ReferenceContainer.Read(File.ReadAllBytes(path), password));
        Assert.DoesNotContain(_scene.Log.Entries, e => e.Message.Contains(password, StringComparison.Ordinal));
    }
}
