/*
 * Puts damaged, foreign or leftover files where the Coins asset looks for its save, then loads the
 * asset and checks what the player keeps. SaveCoins or ReferenceContainer prepares the file,
 * LoadCoins creates the asset with a starting amount of 3, and AssertRefused checks the common
 * outcome. A container that fails decryption is renamed with a warning, while one that decrypts
 * but holds too little data is logged as an error. The scene's log is counted, so preparing a save
 * happens in a separate run.
 */
namespace RicochetRun.Game.Tests.Save.Regression;

/// <summary>Save files that cannot be trusted: set aside with a warning, and nothing they hold reaches the asset.</summary>
public sealed class SaveLoadFailureTests : IDisposable
{
    /// <summary>
    /// AssertRefused compares this with the start of the logged message, so the two must match
    /// letter for letter.
    /// </summary>
    private const string Warning = "An error occured while decrypting the saved file for: Coins. File is set aside as ";
    private readonly SaveScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private string Stored => _scene.StoredPath("Coins");

    /// <summary>
    /// 3 differs from the amounts the tests store, so finding it after a load shows that nothing
    /// from the file was used.
    /// </summary>
    private Resource LoadCoins() => _scene.Asset<Resource>("Coins", r => r.amount = 3);

    private void SaveCoins(int value)
    {
        // Another run over the same data directory, closed before the test goes on, so its save
        // messages stay out of _scene's log.
        using var earlier = _scene.NextRun();
        earlier.Asset<Resource>("Coins").Amount = value;
    }

    private void AssertRefused(Resource coins, string error, byte[] damaged)
    {
        var warnings = _scene.Log.Messages(LogLevel.Warning).ToList();
        var warning = Assert.Single(warnings);
        Assert.StartsWith(Warning + Path.GetFileName(Stored) + ".damaged.\nError: ", warning);
        Assert.Contains(error, warning);
        Assert.Equal(3, coins.amount);
        Assert.False(File.Exists(Stored));
        // Kept byte for byte beside where it was: the coins in it may still be recovered.
        Assert.Equal(damaged, File.ReadAllBytes(Stored + ".damaged"));
        // The temp file would hold decrypted data, so it must be gone after a refusal too.
        Assert.False(File.Exists(coins.TempFilePath));
        Assert.Equal(0, _scene.Log.Count(LogLevel.Error));
        // A successful load logs this message once, so zero means that the load never got that
        // far.
        Assert.Equal(0, _scene.Count("Loading..."));
    }

    [Fact]
    public void A_file_of_another_password_is_set_aside_with_the_warning_and_the_asset_keeps_its_values()
    {
        // The container is intact and differs only in its password, so a wrong key is reported in
        // the same way as damage.
        var other = ReferenceContainer.Write([42, 0, 0, 0], new string('z', 44));
        File.WriteAllBytes(Stored, other);

        AssertRefused(LoadCoins(), "File destroyed", other);
    }

    /// <summary>
    /// The first two offsets hit the second cipher block, which holds the 4-byte amount and the
    /// first 12 digest bytes. The third garbles digest bytes 12..27 and also flips a bit in the
    /// padding of the last block.
    /// </summary>
    [Theory]
    [InlineData(32 + 16 + 1)] // the block holding the record: decrypts to other bytes
    [InlineData(32 + 16 + 12)]
    [InlineData(32 + 32 + 5)] // the block holding the digest's tail
    public void A_record_that_fails_the_digest_is_not_used(int offset)
    {
        SaveCoins(42);
        var bytes = File.ReadAllBytes(Stored);
        bytes[offset] ^= 0x40;
        File.WriteAllBytes(Stored, bytes);

        AssertRefused(LoadCoins(), "File destroyed", bytes);
    }

    /// <summary>
    /// The whole file is 96 bytes: 32 of IV and salt and four cipher blocks. Keeping 40 leaves half
    /// a block, 64 leaves two blocks with 12 of the 32 digest bytes, and 90 leaves three blocks and
    /// 10 bytes.
    /// </summary>
    [Theory]
    [InlineData(40, 0, "EndOfStreamException")]         // inside the header
    [InlineData(64, 0, "File destroyed")]               // after the record, before the digest's end
    [InlineData(96, 5, "not a complete block")]         // whole and intact, with a partial block after it
    [InlineData(90, 0, "not a complete block")]         // cut inside the last block
    public void A_cut_short_or_partial_block_file_is_refused(int keep, int append, string error)
    {
        SaveCoins(42);
        var bytes = File.ReadAllBytes(Stored);
        byte[] damaged = [.. bytes[..keep], .. new byte[append]];
        File.WriteAllBytes(Stored, damaged);

        var coins = LoadCoins();

        AssertRefused(coins, error, damaged);
    }

    [Fact]
    public void A_second_damaged_file_is_set_aside_beside_the_first_without_replacing_it()
    {
        var first = ReferenceContainer.Write([1, 0, 0, 0], new string('z', 44));
        var second = ReferenceContainer.Write([2, 0, 0, 0], new string('y', 44));
        File.WriteAllBytes(Stored, first);
        LoadCoins();
        // The first load moved its file away, so the stored path is free for the second. Its
        // ".damaged" name is taken, hence the suffix ".1".
        File.WriteAllBytes(Stored, second);
        LoadCoins();

        Assert.Equal(first, File.ReadAllBytes(Stored + ".damaged"));
        Assert.Equal(second, File.ReadAllBytes(Stored + ".damaged.1"));
    }

    [Fact]
    public void A_container_too_short_for_the_record_is_logged_keeps_the_values_and_leaves_no_plain_file()
    {
        var password = SaveScene.Password;
        // Password and digest are right, so decryption succeeds. The failure comes later, when a
        // 4-byte amount is read from 2 bytes, which is why an error is logged here.
        File.WriteAllBytes(Stored, ReferenceContainer.Write([1, 2], password));

        var coins = LoadCoins();

        Assert.Equal(3, coins.amount);
        Assert.Contains(_scene.Log.Messages(LogLevel.Error), m => m.Contains("EndOfStreamException", StringComparison.Ordinal));
        Assert.False(File.Exists(coins.TempFilePath));
        Assert.Equal(0, _scene.Count("Loading..."));
    }

    [Fact]
    public void A_plain_file_left_by_a_crash_is_removed_on_load()
    {
        SaveCoins(42);
        var temp = _scene.Directory!.Combine("temp" + Path.GetFileName(Stored));
        // Written after SaveCoins, so that the save itself can't clear it away and the load has
        // to. The 42 shows that the load took the container and not these zero bytes.
        File.WriteAllBytes(temp, new byte[64]);

        var coins = LoadCoins();

        Assert.Equal(42, coins.amount);
        Assert.False(File.Exists(temp));
    }

    [Fact]
    public void Plain_files_left_by_a_crash_are_removed_at_launch_whatever_asset_they_were_for()
    {
        var dir = _scene.Directory!;
        string[] plain = ["tempAbC-1_x", "temp" + Path.GetFileName(Stored)];
        foreach (var p in plain) File.WriteAllBytes(dir.Combine(p), [42, 0, 0, 0]);
        // This name also starts with "temp", so the prefix alone must not be enough for a file to
        // be deleted.
        File.WriteAllText(dir.Combine("temperature.txt"), "not ours");

        TolvGames.SaveSystem.Saveable.RemovePlainLeftovers(dir);

        Assert.All(plain, p => Assert.False(File.Exists(dir.Combine(p)), p));
        Assert.True(File.Exists(dir.Combine("temperature.txt")));
    }

    [Fact]
    public void An_unusable_password_setting_is_logged_and_nothing_is_saved()
    {
        // The setting must be in place before LoadCoins creates the asset. The amount still
        // changes in memory, and the exact file list shows that no container or temp file was
        // written.
        File.WriteAllText(_scene.Directory!.Combine(SaveSettings.PasswordFileName), "too short");

        var coins = LoadCoins();
        coins.Amount = 8;

        Assert.Equal(8, coins.amount);
        Assert.Contains(_scene.Log.Messages(LogLevel.Error), m => m.Contains("44 printable ASCII characters", StringComparison.Ordinal));
        Assert.Equal(0, _scene.Count("Saving.."));
        Assert.Equal([SaveSettings.PasswordFileName], _scene.Files());
    }

    [Fact]
    public void The_password_never_reaches_the_log()
    {
        SaveCoins(42);
        // Covers three paths that handle the password: a save, a refused load with its warning,
        // and a save after that refusal.
        File.WriteAllBytes(Stored, ReferenceContainer.Write([1], new string('z', 44)));
        LoadCoins().Amount = 5;

        // Without this check an empty log would let the next assertion pass without proving
        // anything.
        Assert.NotEmpty(_scene.Log.Entries);
        Assert.DoesNotContain(_scene.Log.Entries, e => e.Message.Contains(SaveScene.Password, StringComparison.Ordinal));
    }
}
