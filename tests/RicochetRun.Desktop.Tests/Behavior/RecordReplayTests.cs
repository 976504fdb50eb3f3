using RicochetRun.Desktop.Hosting;
using RicochetRun.Platform.Logging;
using RicochetRun.Platform.Storage;

namespace RicochetRun.Desktop.Tests.Behavior;

public sealed class RecordReplayTests : IDisposable
{
    private readonly DataDirectory _dir = DataDirectory.CreateTemporary("ricochet-replay");

    public void Dispose() => Directory.Delete(_dir.Path, recursive: true);

    private int Headless(GameOptions options, MemoryLogSink? sink = null) =>
        HeadlessHost.Run(options with { Headless = true, DataDir = Path.Combine(_dir.Path, $"data-{Guid.NewGuid():N}") }, sink is null ? [] : [sink]);

    [Fact]
    public void ABotRunRecorded_ThenReplayedAndRecordedAgain_WritesTheSameFile()
    {
        var first = _dir.Combine("bot.jsonl");
        var second = _dir.Combine("replayed.jsonl");
        var replayLog = new MemoryLogSink();

        Assert.Equal(0, Headless(new GameOptions { Autoplay = true, Frames = 900, Seed = 4, Record = first }));
        Assert.Equal(0, Headless(new GameOptions { Replay = first, Record = second }, replayLog));

        var lines = File.ReadAllLines(first);
        Assert.Equal(901, lines.Length);
        Assert.Contains("\"seed\":4", lines[0], StringComparison.Ordinal);
        Assert.Contains(lines, l => l.Contains("\"pressed\":true", StringComparison.Ordinal));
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
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void RecordAndReplay_AreReadFromTheCommandLine()
    {
        GameOptions? seen = null;
        CommandLine.Run(["--headless", "--record", "a.jsonl", "--replay", "b.jsonl"], o => { seen = o; return 0; }, new StringWriter(), new StringWriter());
        Assert.Equal(new GameOptions { Headless = true, Record = "a.jsonl", Replay = "b.jsonl" }, seen);
    }
}
