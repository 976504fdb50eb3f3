/*
 * Plays the whole game with a bot over a data directory that cannot be made, is full, or holds a
 * damaged file, and checks what the player sees, what the log says and what remains on disk. A
 * first healthy session, where the directory allows one, leaves known values and a byte copy of
 * its files; the fault follows, then a second session plays until a level is won. That game is
 * ended before its files are examined, and a third game reads the coins back. Temporary files and
 * mounts are registered for cleanup as they are made.
 */
using System.Text.Json;
using RicochetRun.Game.Economy;
using RicochetRun.Platform.Analytics;

namespace RicochetRun.Game.Tests.Reliability.Robustness;

/// <summary>
/// The real game, played by the bot, over a data directory that misbehaves. Whatever the fault, a level is won,
/// each store tells the log once, and what was saved before the fault is still there afterwards.
/// </summary>
public sealed class PlayingFaultTests : IDisposable
{
    private const int WinFrameLimit = 4000;
    private const string KeptKey = "KeptSetting";
    private const int KeptValue = 7;
    /// <summary>
    /// The base of the expected totals: the win's earnings and one extra coin come on top where
    /// saving works.
    /// </summary>
    private const int SavedCoins = 41;

    private readonly List<IDisposable> _cleanup = [];
    /// <summary>
    /// Set only for the full-disk fault, so that the test can make room before it reads the coins
    /// back.
    /// </summary>
    private FullDisk? _disk;

    public void Dispose()
    {
        // The running game goes first, so that it no longer uses the directories when they are
        // removed, in the reverse of the order they were made.
        GameWorld.EndPrevious();
        for (int i = _cleanup.Count - 1; i >= 0; i--) _cleanup[i].Dispose();
    }

    /// <summary>
    /// ReadOnlyDirectory is really a path below an ordinary file, and the damaged cases flip bytes
    /// in one file of a healthy session.
    /// </summary>
    public enum Fault { None, ReadOnlyDirectory, FullDisk, DamagedPreferences, DamagedSave, DamagedAnalytics }

    [Theory]
    // fault, warnings from the preferences, from the analytics store, from the save, from the kept level outcome,
    // and the notice on screen while the level is played
    [InlineData(Fault.None, 0, 0, 0, 0, null)]
    [InlineData(Fault.ReadOnlyDirectory, 1, 1, 1, 1, "Progress is not being saved: the data folder cannot be made")]
    [InlineData(Fault.FullDisk, 1, 1, 1, 1, "Progress is not being saved: the disk is full")]
    [InlineData(Fault.DamagedPreferences, 1, 0, 0, 0, null)]
    [InlineData(Fault.DamagedSave, 0, 0, 1, 0, null)]
    [InlineData(Fault.DamagedAnalytics, 0, 1, 0, 0, null)]
    public void UnderAFault_TheBotStillWinsALevel_EachStoreWarnsOnce_AndNothingSavedIsLost(
        Fault fault, int preferenceWarnings, int analyticsWarnings, int saveWarnings, int outcomeWarnings, string? notice)
    {
        var dir = Prepare(fault, out var before);

        var world = new GameWorld(GameBuild.CreateBuildList(), dir);
        // With no background worker, events are stored only when the test pumps or flushes, which
        // keeps the number of warnings predictable.
        var analytics = new GameAnalytics(new AnalyticsOptions { RunInBackground = false });
        world.Engine.AddModule(analytics);
        var bank = CoinBank.Of(world.Engine);
        int wins = PlayUntilWon(world, analytics);
        int earned = bank.LastWin?.Earned ?? 0;
        // One more change to the coins after the win: a store that is already failing must not
        // warn again, and a damaged one must have recovered enough to save it.
        bank.Coins.Amount = bank.Coins.amount + 1;
        analytics.Flush();

        Assert.True(wins > 0, $"no level was won within {WinFrameLimit} frames");
        var shown = world.Engine.FindObjectOfType<SaveNotice>()!;
        Assert.Equal(notice is not null, shown._panel.ActiveInHierarchy);
        if (notice is not null) Assert.Equal(notice, shown._text.Text);
        Assert.True(world.Engine.Preferences.GetInt(PreferenceManager.CurrentLevelKey, 1) >= 2, "the next level was not reached");
        Assert.Empty(world.Errors);
        var warnings = world.Log.Messages(LogLevel.Warning).ToList();
        Assert.True(preferenceWarnings == warnings.Count(m => m.StartsWith("Preferences", StringComparison.Ordinal)), string.Join("\n", warnings));
        Assert.True(analyticsWarnings == warnings.Count(m => m.StartsWith("Analytics", StringComparison.Ordinal)), string.Join("\n", warnings));
        Assert.True(saveWarnings == warnings.Count(m => m.Contains("saved file", StringComparison.Ordinal)), string.Join("\n", warnings));
        Assert.True(outcomeWarnings == warnings.Count(m => m.StartsWith("Level outcomes", StringComparison.Ordinal)), string.Join("\n", warnings));
        // The engine says once that a directory it cannot create will keep nothing; each store then says it for itself.
        int engineWarnings = warnings.Count(m => m.StartsWith("Data directory", StringComparison.Ordinal));
        Assert.Equal(fault == Fault.ReadOnlyDirectory ? 1 : 0, engineWarnings);
        // The expected counts must add up to the whole list, so a warning of an unforeseen kind
        // fails the test too.
        Assert.True(engineWarnings + preferenceWarnings + analyticsWarnings + saveWarnings + outcomeWarnings == warnings.Count, string.Join("\n", warnings));

        // Ends the game before its files are read from outside and opened by a second store.
        GameWorld.EndPrevious();
        bool writable = fault is not (Fault.ReadOnlyDirectory or Fault.FullDisk);
        // What had been saved is still in place byte for byte, unless it was damaged (then set aside) or the
        // game itself saved over it since.
        foreach (var (path, bytes) in before)
        {
            // On a full disk nothing counts as rewritten, so each file of the first session must
            // match byte for byte. For the directory that cannot be made the dictionary is empty
            // and the loop has nothing to check.
            bool rewritten = writable && (IsSaveFile(path) || path.EndsWith(Preferences.FileName, StringComparison.Ordinal) || path.EndsWith(AnalyticsStore.FileName, StringComparison.Ordinal));
            if (rewritten) continue;
            Assert.True(File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes), $"{Path.GetFileName(path)} changed");
        }
        if (fault is Fault.DamagedPreferences or Fault.DamagedAnalytics)
        {
            // Prepare put the damaged bytes into the dictionary, so the copy set aside is compared
            // with the file as the game found it, not with the healthy one.
            var damaged = before.Single(kv => kv.Key.EndsWith(fault == Fault.DamagedPreferences ? Preferences.FileName : AnalyticsStore.FileName, StringComparison.Ordinal));
            Assert.Equal(damaged.Value, File.ReadAllBytes(damaged.Key + ".damaged"));
        }
        if (writable)
        {
            var prefs = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllBytes(dir.Combine(Preferences.FileName)))!;
            Assert.True(prefs.GetValueOrDefault(PreferenceManager.CurrentLevelKey) >= 2, "the level reached was not saved");
            // Damaged preferences start over, so the value kept from the first session can only be
            // asked for in the other cases.
            if (fault != Fault.DamagedPreferences) Assert.Equal(KeptValue, prefs[KeptKey]);
            using var store = AnalyticsStore.Open(dir.Combine(AnalyticsStore.FileName));
            Assert.Contains(store.ReadEvents(), e => e.Event.Status == ProgressionStatus.Complete);
        }
        // A damaged save holds nothing the game can trust: the asset starts over, and its next save is good. The
        // win banked its score on top of what was there.
        Assert.True(earned > 0, "the win banked no coins");
        // With 10 coins earned, a working save holds 41 + 10 + 1 = 52, a damaged one starts from
        // nothing and holds 11, and a full disk still holds 41. The -1 means there is no directory
        // to read, so the check is skipped.
        int expectedCoins = fault switch { Fault.ReadOnlyDirectory => -1, Fault.FullDisk => SavedCoins, Fault.DamagedSave => earned + 1, _ => SavedCoins + earned + 1 };
        // Room is made first because StoredCoins starts a game over this directory and fails on
        // any warning.
        _disk?.Free();
        if (expectedCoins >= 0) Assert.Equal(expectedCoins, StoredCoins(dir));
    }

    [Fact]
    public void TheNotice_GoesOnceTheDiskHasRoomAgain()
    {
        // The data folder is made while the disk still has room, so that the failure comes from
        // writing a file and not from creating the folder.
        var disk = FullDisk.Make(path => Directory.CreateDirectory(Path.Combine(path, "data")));
        _cleanup.Add(disk);
        var world = new GameWorld(GameBuild.CreateBuildList(), new DataDirectory(Path.Combine(disk.Path, "data")));
        // An analytics worker of its own would report the full disk at moments of its choosing; this one never writes.
        world.Engine.AddModule(new GameAnalytics(new AnalyticsOptions { RunInBackground = false }));
        world.Started();
        var notice = world.Engine.FindObjectOfType<SaveNotice>()!;
        world.Engine.Preferences.SetInt(KeptKey, 1);
        world.Frames(1);
        Assert.True(notice._panel.ActiveInHierarchy);

        disk.Free();
        // The notice goes only after another write has been tried, so freeing space is followed by
        // a new value and a frame.
        world.Engine.Preferences.SetInt(KeptKey, 2);
        world.Frames(1);

        Assert.False(notice._panel.ActiveInHierarchy);
        GameWorld.EndPrevious();
    }

    /// <summary>
    /// Told by exclusion: any file that is neither the preferences nor the analytics store counts
    /// as a save.
    /// </summary>
    private static bool IsSaveFile(string path) =>
        !path.EndsWith(Preferences.FileName, StringComparison.Ordinal) && !path.EndsWith(AnalyticsStore.FileName, StringComparison.Ordinal);

    /// <summary>
    /// Loads the coins in a fresh game whose engine is never started. The empty log also proves
    /// that the save left behind by the faulty session reads back without complaint.
    /// </summary>
    private static int StoredCoins(DataDirectory dir)
    {
        var world = new GameWorld(GameBuild.CreateBuildList(), dir);
        int amount = CoinBank.Of(world.Engine).Total;
        Assert.Empty(world.Log.Messages(LogLevel.Warning));
        GameWorld.EndPrevious();
        return amount;
    }

    /// <summary>Plays a first session that saves a preference, the coins and some analytics, then applies the fault.</summary>
    private DataDirectory Prepare(Fault fault, out Dictionary<string, byte[]> saved)
    {
        switch (fault)
        {
            case Fault.ReadOnlyDirectory:
            {
                // Root writes through permission bits, so the directory's parent is made a file: nothing can be made in it.
                var file = Path.Combine(Path.GetTempPath(), $"ricochet-not-a-dir-{Guid.NewGuid():N}");
                File.WriteAllText(file, "");
                _cleanup.Add(new Deleter(file));
                saved = [];
                return new DataDirectory(Path.Combine(file, "data"));
            }
            case Fault.FullDisk:
            {
                Dictionary<string, byte[]>? files = null;
                // The first session runs inside the callback, after the mount and before the
                // filling, the only moment when it can write. Make returns after the callback, so
                // files is set by the time it is used.
                var disk = FullDisk.Make(path => files = FirstSession(new DataDirectory(Path.Combine(path, "data"))));
                _cleanup.Add(disk);
                _disk = disk;
                saved = files!;
                return new DataDirectory(Path.Combine(disk.Path, "data"));
            }
            default:
            {
                var dir = DataDirectory.CreateTemporary("ricochet-fault");
                _cleanup.Add(new Deleter(dir.Path));
                saved = FirstSession(dir);
                // Single requires the first session to have left exactly one save file; for None
                // the target stays null and nothing is touched.
                var target = fault switch
                {
                    Fault.DamagedPreferences => dir.Combine(Preferences.FileName),
                    Fault.DamagedAnalytics => dir.Combine(AnalyticsStore.FileName),
                    Fault.DamagedSave => saved.Keys.Single(IsSaveFile),
                    _ => null,
                };
                if (target is not null)
                {
                    var bytes = File.ReadAllBytes(target);
                    // Changes bytes 0, 7, 14 and so on. An XOR with a non-zero value alters every
                    // byte it hits, while the length of the file stays the same.
                    for (int i = 0; i < bytes.Length; i += 7) bytes[i] ^= 0x5a;
                    File.WriteAllBytes(target, bytes);
                    // The record now holds the damaged bytes, which the test later looks for in
                    // the copy set aside.
                    saved[target] = bytes;
                }
                return dir;
            }
        }
    }

    private static Dictionary<string, byte[]> FirstSession(DataDirectory dir)
    {
        Directory.CreateDirectory(dir.Path);
        var world = new GameWorld(GameBuild.CreateBuildList(), dir);
        var analytics = new GameAnalytics(new AnalyticsOptions { RunInBackground = false });
        world.Engine.AddModule(analytics);
        world.Engine.Preferences.SetInt(KeptKey, KeptValue);
        CoinBank.Of(world.Engine).Coins.Amount = SavedCoins;
        world.Engine.Start();
        // Plays on into the first game scene without winning: were the next level already saved
        // here, PlayUntilWon would stop before its first frame.
        world.FramesUntil(() => world.Engine.ActiveScene.BuildIndex >= SceneSystem.FirstGameSceneIndex);
        world.Frames(5);
        Assert.True(analytics.Flush(), "the first session's events were not stored");
        // A warning here would mean that the session was not healthy and that the later counts
        // start from a wrong base.
        Assert.Empty(world.Log.Messages(LogLevel.Warning));
        GameWorld.EndPrevious();
        // Read only after the game has ended, so the bytes are final. Files whose names go on with
        // a dash after the store's name are left out, or IsSaveFile would take them for saves.
        return Directory.GetFiles(dir.Path)
            .Where(p => !Path.GetFileName(p).StartsWith("analytics.db-", StringComparison.Ordinal))
            .ToDictionary(p => p, File.ReadAllBytes);
    }

    private static int PlayUntilWon(GameWorld world, GameAnalytics analytics)
    {
        int wins = 0;
        // Kept in a variable so that the same delegate can be removed from the static event
        // afterwards, even if a frame throws.
        Action onWin = () => wins++;
        EventManager.OnWin += onWin;
        try
        {
            var bot = new AutoplayBot();
            world.Engine.Start();
            // Stops on the saved level number and not on the win event, so the bot also plays
            // through the step to the next level. Wins are counted apart, and 0 comes back if the
            // limit runs out first.
            for (int i = 0; i < WinFrameLimit && world.Engine.Preferences.GetInt(PreferenceManager.CurrentLevelKey, 1) < 2; i++)
            {
                world.Engine.RunFrame(GameWorld.Frame, bot.NextFrame(world.Engine));
                // Once every 60 frames, beginning with the first, the events gathered so far are
                // handed on, in place of the missing background worker.
                if (i % 60 == 0) analytics.Pump();
            }
        }
        finally
        {
            EventManager.OnWin -= onWin;
        }
        return wins;
    }

    private sealed class Deleter(string path) : IDisposable
    {
        public void Dispose()
        {
            // Takes a directory or a file, and does nothing if neither is there any more.
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
            else if (File.Exists(path)) File.Delete(path);
        }
    }
}
