/*
 * Checks that preferences survive a restart and that damaged files, planted links and unwritable
 * places cost at most the saved values, not the running game. A restart is played by building a
 * second Preferences over the same directory, which can know a value only from disk. Tests that
 * expect trouble attach a memory sink and count warnings, since a problem should be reported once
 * and not at each write. The last two tests cover DataDirectory: the names it refuses and the
 * order in which it looks for its path.
 */
using RicochetRun.Platform.Logging;
using RicochetRun.Platform.Storage;
using RicochetRun.Tests;

namespace RicochetRun.Platform.Tests.Storage.Robustness;

public class PreferencesTests
{
    [Fact]
    public void Values_SurviveARestart_AndNoTemporaryFileIsLeft()
    {
        using var temp = new TempDirectory();
        var dir = temp.Data;
        var log = new EngineLog();
        new Preferences(dir, log).SetInt("CurrentLevel", 7);
        var again = new Preferences(dir, log);
        // The fallback of 1 differs from the stored 7, so a lost value can't pass for a saved one.
        Assert.Equal(7, again.GetInt("CurrentLevel", 1));
        Assert.Equal([Preferences.FileName], Directory.GetFiles(dir.Path).Select(Path.GetFileName));
        Directory.Delete(dir.Path, recursive: true);
    }

    [Fact]
    public void APreferencesFileThatIsADirectory_IsReportedAtStart_OnceAndOnScreen()
    {
        var dir = DataDirectory.CreateTemporary();
        // A directory under the file's own name can be neither read nor replaced as a file, so
        // both loading and saving fail.
        Directory.CreateDirectory(dir.Combine(Preferences.FileName));
        var sink = new MemoryLogSink();
        var log = new EngineLog();
        log.AddSink(sink);
        var problems = new SaveProblems();

        var prefs = new Preferences(dir, log, problems);

        var warning = Assert.Single(sink.Messages(LogLevel.Warning));
        Assert.Contains("is a directory", warning, StringComparison.Ordinal);
        // The message for the player is kept apart from the log, and it is already set by the
        // constructor, before anything is saved.
        Assert.Equal("preferences.json is a folder", problems.Current);
        prefs.SetInt("CurrentLevel", 2); // kept in memory, with no second warning
        Assert.Equal(2, prefs.GetInt("CurrentLevel", 1));
        Assert.Single(sink.Messages(LogLevel.Warning));
        Assert.True(Directory.Exists(dir.Combine(Preferences.FileName)));
        Directory.Delete(dir.Path, recursive: true);
    }

    [Theory]
    [InlineData("preferences.json.tmp")] // the temporary name earlier builds wrote through
    [InlineData("preferences.json")]     // the file itself: the rename replaces the link, never writes through it
    public void ASymlinkPlantedBesideThePreferences_IsNeverWrittenThrough(string planted)
    {
        var dir = DataDirectory.CreateTemporary();
        // Lies outside the data directory, so deleting that directory does not remove it and the
        // finally block has to.
        var victim = Path.Combine(Path.GetTempPath(), $"ricochet-victim-{Guid.NewGuid():N}");
        File.WriteAllText(victim, "someone else's file");
        try
        {
            File.CreateSymbolicLink(dir.Combine(planted), victim);
            var prefs = new Preferences(dir, new EngineLog());
            prefs.SetInt("CurrentLevel", 3);

            Assert.Equal("someone else's file", File.ReadAllText(victim));
            // With the victim unchanged, reading 3 from a new instance shows that the write landed
            // in the directory and was not simply skipped.
            Assert.Equal(3, new Preferences(dir, new EngineLog()).GetInt("CurrentLevel", 1));
            Assert.Empty(Directory.GetFileSystemEntries(dir.Path, "*.tmp"));
        }
        finally
        {
            File.Delete(victim);
            Directory.Delete(dir.Path, recursive: true);
        }
    }

    /// <summary>
    /// The rows are a cut-off object, plain text, valid JSON with text where a number belongs, and
    /// a bare JSON null. Parsing without an error is therefore not enough for a file to be
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("{ \"CurrentLevel\": ")]
    [InlineData("not json at all")]
    [InlineData("{ \"CurrentLevel\": \"four\" }")]
    [InlineData("null")]
    public void DamagedFile_IsSetAsideWithOneWarning_AndDefaultsAreUsed(string content)
    {
        using var temp = new TempDirectory();
        var dir = temp.Data;
        var path = dir.Combine(Preferences.FileName);
        File.WriteAllText(path, content);
        var sink = new MemoryLogSink();
        var log = new EngineLog();
        log.AddSink(sink);

        var prefs = new Preferences(dir, log);

        Assert.Equal(1, prefs.GetInt("CurrentLevel", 1));
        // The old content is kept word for word under a new name, so the fresh file written below
        // does not destroy it.
        Assert.Equal(content, File.ReadAllText(path + ".damaged"));
        Assert.Single(sink.Messages(LogLevel.Warning));
        prefs.SetInt("CurrentLevel", 2); // the game goes on and writes a fresh file
        Assert.Equal(2, new Preferences(dir, log).GetInt("CurrentLevel", 1));
    }

    [Fact]
    public void UnwritableDirectory_KeepsValuesInMemory_AndWarnsOnce()
    {
        using var temp = new TempDirectory();
        var dir = temp.Data;
        // A file where the preferences' directory should be makes every write fail, even as root.
        var blocked = new DataDirectory(Path.Combine(dir.Path, "blocked"));
        File.WriteAllText(blocked.Path, "in the way");
        var sink = new MemoryLogSink();
        var log = new EngineLog();
        log.AddSink(sink);

        var prefs = new Preferences(blocked, log);
        prefs.SetInt("CurrentLevel", 3);
        // A second failed write, to show that the warning count below stays at one while the value
        // in memory still moves from 3 to 4.
        prefs.SetInt("CurrentLevel", 4);

        Assert.Equal(4, prefs.GetInt("CurrentLevel", 1));
        Assert.Single(sink.Messages(LogLevel.Warning));
    }

    [Theory]
    [InlineData("../escape.json")]
    [InlineData("/etc/passwd")]
    public void DataDirectory_RefusesNamesThatLeaveIt(string name)
    {
        using var temp = new TempDirectory();
        var dir = temp.Data;
        // One name climbs out with "..", the other is rooted. A plain Path.Combine would accept
        // both, and for a rooted name it would drop the directory altogether.
        Assert.Throws<ArgumentException>(() => dir.Combine(name));
    }

    [Fact]
    public void DataDirectory_FollowsCommandLineThenEnvironmentThenXdgThenHome()
    {
        // A dictionary stands in for the process environment, so the result does not depend on the
        // machine. Each step below takes away the source that has just won, which lets the next
        // one show.
        var env = new Dictionary<string, string?> { ["HOME"] = "/home/p", ["XDG_DATA_HOME"] = "/xdg", [DataDirectory.EnvironmentVariable] = "/env" };
        string? Get(string k) => env.GetValueOrDefault(k);
        Assert.Equal("/cli", DataDirectory.Resolve("/cli", Get).Path);
        Assert.Equal("/env", DataDirectory.Resolve(null, Get).Path);
        env[DataDirectory.EnvironmentVariable] = null;
        // The XDG and home locations are shared with other programs, so a folder of the game's own
        // is added; the command line and the variable name the directory itself.
        Assert.Equal("/xdg/ricochet-run", DataDirectory.Resolve(null, Get).Path);
        env["XDG_DATA_HOME"] = "";
        Assert.Equal("/home/p/.local/share/ricochet-run", DataDirectory.Resolve(null, Get).Path);
    }
}
