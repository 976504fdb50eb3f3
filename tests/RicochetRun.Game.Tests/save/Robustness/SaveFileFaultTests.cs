/*
 * Exercises saving in a data directory that others interfere with: symlinks planted at temporary
 * names, readable plain records, two engines writing at once, and names too long to store. Each
 * test drives assets through the shared SaveScene, then inspects the directory, the log and
 * usually the value a second engine loads. The victim file lies outside the data directory, so a
 * change to it shows that a write followed a link.
 */
namespace RicochetRun.Game.Tests.Save.Robustness;

/// <summary>A data directory that someone tampers with, or that two writers share: the save stays whole and nothing outside it is touched.</summary>
public sealed class SaveFileFaultTests : IDisposable
{
    private readonly SaveScene _scene = new();
    private readonly string _victim = Path.Combine(Path.GetTempPath(), $"ricochet-victim-{Guid.NewGuid():N}");

    public SaveFileFaultTests() => File.WriteAllText(_victim, "someone else's file");

    public void Dispose()
    {
        _scene.Dispose();
        File.Delete(_victim);
    }

    private string Stored => _scene.StoredPath("Coins");

    public enum Planted { PlainTempBeforeSave, PlainTempBeforeLoad, ContainerTemp, DanglingPlainTemp }

    [Theory]
    [InlineData(Planted.PlainTempBeforeSave)]
    [InlineData(Planted.PlainTempBeforeLoad)]
    [InlineData(Planted.ContainerTemp)]      // the fixed name earlier builds wrote the container through
    [InlineData(Planted.DanglingPlainTemp)]
    public void A_symlink_planted_at_a_temp_name_is_removed_and_never_written_through(Planted planted)
    {
        // The plain record's temporary file has the stored name with "temp" in front, in the same
        // directory.
        var temp = Path.Combine(Path.GetDirectoryName(Stored)!, "temp" + Path.GetFileName(Stored));
        // The dangling link points at a file that does not exist; writing through it would create
        // that file, which is checked below.
        string target = planted == Planted.DanglingPlainTemp ? _victim + ".missing" : _victim;
        // Saves a value first, so that the asset created below has a record to load while the link
        // is in place. The earlier engine quits at the end of this block, before the link is
        // planted.
        if (planted == Planted.PlainTempBeforeLoad)
        {
            using var earlier = _scene.NextRun();
            earlier.Asset<Resource>("Coins").Amount = 5;
        }
        if (planted != Planted.PlainTempBeforeSave) File.CreateSymbolicLink(planted == Planted.ContainerTemp ? Stored + ".tmp" : temp, target);

        var coins = _scene.Asset<Resource>("Coins");
        // Here the link appears only after the asset has been created, so the save itself has to
        // deal with it.
        if (planted == Planted.PlainTempBeforeSave) File.CreateSymbolicLink(temp, target);
        coins.Amount = 42;

        Assert.Equal("someone else's file", File.ReadAllText(_victim));
        Assert.False(File.Exists(_victim + ".missing"));
        // Only the stored container may remain, which proves that the link was removed as well as
        // not followed.
        Assert.Equal([Path.GetFileName(Stored)], _scene.Files());
        Assert.Empty(_scene.Log.Messages(LogLevel.Warning));
        using var next = _scene.NextRun();
        Assert.Equal(42, next.Asset<Resource>("Coins").amount);
    }

    /// <summary>An asset that looks at its own plain temp file while its record is being written.</summary>
    private sealed class ProbeAsset : TolvGames.SaveSystem.Saveable
    {
        public UnixFileMode Mode { get; private set; }

        protected override void OnEnable() => Initialize(Name);

        /// <summary>
        /// The callback runs while the record is being written, the moment at which the temporary
        /// file exists and its mode can be read.
        /// </summary>
        public void SaveOne() => Save(w =>
        {
            if (!OperatingSystem.IsWindows()) Mode = File.GetUnixFileMode(TempFilePath);
            w.Write(1);
        });
    }

    [Fact]
    public void The_plain_record_is_readable_by_its_owner_alone()
    {
        var probe = _scene.Asset<ProbeAsset>("Probe");
        probe.SaveOne();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, probe.Mode);
    }

    [Fact]
    public void Two_writers_of_one_asset_never_leave_a_damaged_save()
    {
        const int Writes = 150;
        var dir = _scene.Directory!;
        var written = new System.Collections.Concurrent.ConcurrentBag<int>();
        var logs = new List<MemoryLogSink>();
        // One writer saves even numbers and the other odd ones: i = 3 gives 6 or 7. No value
        // repeats, so each assignment is a real change. Each thread has its own engine and log on
        // the shared directory.
        void Writer(int parity)
        {
            var log = new MemoryLogSink();
            // The list is shared by both threads and is not thread-safe, hence the lock.
            lock (logs) logs.Add(log);
            var engine = new Engine(new EngineOptions
            {
                Scenes = new SceneBuildList([new SceneDefinition("writer", _ => { })]),
                DataDirectory = dir,
                LogSinks = [log],
            });
            var coins = DataAsset.Create<Resource>("Coins");
            for (int i = 0; i < Writes; i++)
            {
                coins.Amount = 2 * i + parity;
                written.Add(coins.amount);
            }
            engine.Quit();
        }

        var threads = new[] { new Thread(() => Writer(0)), new Thread(() => Writer(1)) };
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();

        Assert.All(logs, log => Assert.Empty(log.Messages(LogLevel.Warning)));
        using var next = _scene.NextRun();
        int loaded = next.Asset<Resource>("Coins").amount;
        Assert.Empty(next.Log.Messages(LogLevel.Warning));
        // Either writer may win the last save, so any written value is right; a mixture of two
        // records would not load as one of them without a warning.
        Assert.Contains(loaded, written);
        Assert.Equal([Path.GetFileName(Stored)], next.Files());
    }

    [Theory]
    [InlineData(180, true)]
    [InlineData(200, false)]
    public void An_asset_whose_stored_names_are_too_long_says_so_with_its_name_and_the_limit(int nameLength, bool saves)
    {
        var name = new string('n', nameLength);
        var stored = SO.TextEncryption.Encrypt(name, SaveScene.Password);
        // Checks the test data itself: the limit applies to the encrypted name with its "temp"
        // prefix, in UTF-8 bytes, which is longer than the 180 or 200 characters given.
        Assert.Equal(saves, System.Text.Encoding.UTF8.GetByteCount("temp" + stored) <= AtomicFile.MaxNameBytes);

        var asset = _scene.Asset<Resource>(name);
        asset.Amount = 9;
        // A second save shows that the last value wins when the name fits, and that the error is
        // logged once, not per save, when it does not.
        asset.Amount = 10;

        if (saves)
        {
            Assert.Empty(_scene.Log.Messages(LogLevel.Error));
            Assert.Equal([stored], _scene.Files());
            using var next = _scene.NextRun();
            Assert.Equal(10, next.Asset<Resource>(name).amount);
            return;
        }
        var error = Assert.Single(_scene.Log.Messages(LogLevel.Error));
        Assert.Contains(name, error, StringComparison.Ordinal);
        Assert.Contains($"limit of {AtomicFile.MaxNameBytes} bytes", error, StringComparison.Ordinal);
        Assert.Empty(_scene.Log.Messages(LogLevel.Warning));
        // The refused save must leave nothing behind, not even a temporary file.
        Assert.Empty(_scene.Files());
    }
}
