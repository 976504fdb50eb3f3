/*
 * Records headless runs to files and plays them back, checking that a replay repeats the run, that
 * the header carries what the replay needs, and that unreadable or older files are handled. Most
 * runs go through the Headless helper, which gives each one a new data directory under a temporary
 * root that Dispose deletes. One test calls HeadlessHost.Run itself, because it is about the
 * directory a replay picks when none is named. Log sinks are the main view into what a run did.
 */
using RicochetRun.Desktop.Hosting;
using RicochetRun.Platform.Input;
using RicochetRun.Platform.Logging;
using RicochetRun.Platform.Storage;

namespace RicochetRun.Desktop.Tests.Behavior;

public sealed class RecordReplayTests : IDisposable
{
    private readonly DataDirectory _dir = DataDirectory.CreateTemporary("ricochet-replay");

    public void Dispose() => Directory.Delete(_dir.Path, recursive: true);

    /// <summary>
    /// Any DataDir in the options is replaced by a new one with a random name, so a recording and
    /// its replay share nothing but the recorded file. Without a sink the run gets an empty list.
    /// </summary>
    private int Headless(GameOptions options, MemoryLogSink? sink = null) =>
        HeadlessHost.Run(options with { Headless = true, DataDir = Path.Combine(_dir.Path, $"data-{Guid.NewGuid():N}") }, sink is null ? [] : [sink]);

    [Fact]
    public void ABotRunRecorded_ThenReplayedAndRecordedAgain_WritesTheSameFile()
    {
        var first = _dir.Combine("bot.jsonl");
        var second = _dir.Combine("replayed.jsonl");
        var replayLog = new MemoryLogSink();

        Assert.Equal(0, Headless(new GameOptions { Autoplay = true, Frames = 900, Seed = 4, Record = first }));
        // Neither seed, autoplay nor frame count is passed: the replay has to take all it needs
        // from the first file.
        Assert.Equal(0, Headless(new GameOptions { Replay = first, Record = second }, replayLog));

        var lines = File.ReadAllLines(first);
        // One header line and 900 frames.
        Assert.Equal(901, lines.Length);
        Assert.Contains("\"seed\":4", lines[0], StringComparison.Ordinal);
        // Makes sure the bot really pressed something; two idle runs would match too easily.
        Assert.Contains(lines, l => l.Contains("\"pressed\":true", StringComparison.Ordinal));
        // The header is compared as well, so the seed must survive the replay and the second
        // recording.
        Assert.Equal(lines, File.ReadAllLines(second));
        Assert.DoesNotContain(replayLog.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void AReplayThatCannotBeRead_EndsWithOne_BeforeTheGameStarts()
    {
        var bad = _dir.Combine("bad.jsonl");
        File.WriteAllText(bad, "not a recording\n");
        var sink = new MemoryLogSink();

        Assert.Equal(1, Headless(new GameOptions { Replay = bad }, sink));
        Assert.Equal(1, Headless(new GameOptions { Replay = _dir.Combine("missing.jsonl") }, sink));
        // Shared by both runs: an unreadable file and a missing one must each end the run before
        // anything is logged.
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void ARecording_KeepsItsStartLevelAndVersion_AndItsReplayStartsThere_OutsideThePlayersData()
    {
        var file = _dir.Combine("level3.jsonl");
        // Stands for the player's data directory. The environment variable points to it during the
        // replay, and it must still be empty afterwards.
        var players = Directory.CreateDirectory(_dir.Combine("players")).FullName;
        var replayLog = new MemoryLogSink();
        Assert.Equal(0, Headless(new GameOptions { Level = 3, Frames = 150, Record = file }));

        // The variable belongs to the whole process, so its old value is kept and put back even if
        // the run throws.
        var before = Environment.GetEnvironmentVariable(DataDirectory.EnvironmentVariable);
        Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, players);
        try
        {
            // Not through the Headless helper, which would set DataDir and so hide the choice
            // being tested.
            Assert.Equal(0, HeadlessHost.Run(new GameOptions { Headless = true, Replay = file }, [replayLog]));
        }
        finally
        {
            Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, before);
        }

        using var header = System.Text.Json.JsonDocument.Parse(File.ReadLines(file).First());
        Assert.Equal(3, header.RootElement.GetProperty("level").GetInt32());
        // The version is asked of the program itself, so the test needs no edit when the version
        // changes.
        var version = Window.ProgramRunner.RunPlain(new Dictionary<string, string?>(), "--version").Output.Trim();
        Assert.Equal(version, header.RootElement.GetProperty("program").GetString());

        Assert.Contains(replayLog.Entries, e => e.Message == "Event Debug Level Start Level_003");
        Assert.DoesNotContain(replayLog.Entries, e => e.Level >= LogLevel.Warning);
        // The player's own directory is never touched, and the replay's own one is gone afterwards.
        Assert.Empty(Directory.EnumerateFileSystemEntries(players));
        var used = replayLog.Entries.First(e => e.Message.StartsWith("Data directory ", StringComparison.Ordinal)).Message;
        Assert.EndsWith("(temporary, removed at the end)", used);
        // Cuts the path out of the message, from after "Data directory " up to the " (" that opens
        // the note, and checks that the directory is gone.
        Assert.False(Directory.Exists(used["Data directory ".Length..used.IndexOf(" (", StringComparison.Ordinal)]));
    }

    [Theory]
    [InlineData(",\"level\":2,\"program\":\"0.9.0\",\"levels\":\"0000000000000000\"", true)]
    [InlineData("", false)] // a recording from before the start level and version were kept
    public void AReplay_WarnsWhenItWasRecordedOnOtherLevels_AndOldRecordingsStillPlay(string extraHeader, bool warned)
    {
        var file = _dir.Combine("old.jsonl");
        var header = InputRecording.Header(7);
        // Dropping the header's last character, its closing brace, makes room for the extra fields
        // before a new one. The second frame names no pointer fields, so the reader has to accept
        // a line that leaves them out.
        File.WriteAllLines(file, [header[..^1] + extraHeader + "}", "{\"frame\":1,\"pressed\":true,\"held\":true,\"x\":270,\"y\":300}", "{\"frame\":2}"]);
        var sink = new MemoryLogSink();

        Assert.Equal(0, Headless(new GameOptions { Replay = file }, sink));

        Assert.Contains(sink.Entries, e => e.Message == "Stopped after 2 frames: the replay has no more frames.");
        // Both warnings depend on the header's extra fields: the case that has them expects both,
        // and the case without them expects neither, though its two frames play all the same.
        Assert.Equal(warned, sink.Entries.Any(e => e.Level == LogLevel.Warning && e.Message.StartsWith("The replay was recorded on other levels", StringComparison.Ordinal)));
        Assert.Equal(warned, sink.Entries.Any(e => e.Message.StartsWith("The replay was recorded by version 0.9.0;", StringComparison.Ordinal)));
    }

    [Fact]
    public void RecordAndReplay_AreReadFromTheCommandLine()
    {
        GameOptions? seen = null;
        CommandLine.Run(["--headless", "--record", "a.jsonl", "--replay", "b.jsonl"], o => { seen = o; return 0; }, new StringWriter(), new StringWriter());
        // Options are compared by value, so this also shows that no other option moved from its
        // default.
        Assert.Equal(new GameOptions { Headless = true, Record = "a.jsonl", Replay = "b.jsonl" }, seen);
    }
}
