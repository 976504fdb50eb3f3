/*
 * Runs the game without a window, through HeadlessHost.Run directly or through CommandLine.Run
 * with a callback, and checks the exit code, the log entries and the files a run leaves behind.
 * Recordings and data directories go under a temporary directory that belongs to the test
 * instance. xUnit builds a new instance for each test case and disposes it afterwards, so no case
 * sees another's files. The log level test starts no game: its callback notes the parsed option
 * and returns.
 */
using RicochetRun.Desktop.Demos;
using RicochetRun.Desktop.Hosting;
using RicochetRun.Platform.Logging;

namespace RicochetRun.Desktop.Tests.Behavior;

/// <summary>What a headless run tells its user: why it stopped, which lines it logs, and that --press reaches it.</summary>
public sealed class HeadlessRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ricochet-headless-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Data(string name) => Path.Combine(_dir, name);

    [Fact]
    public void ARunEnds_SayingWhatStoppedIt()
    {
        var byDefault = new MemoryLogSink();
        var byFrames = new MemoryLogSink();
        var byReplay = new MemoryLogSink();
        var recording = Data("run.jsonl");
        // The base options for all three runs; each run takes a copy with its own data directory,
        // so nothing saved by one can change the next.
        var demo = new GameOptions { Headless = true, Scene = RenderDemoScene.Name };

        Assert.Equal(0, HeadlessHost.Run(demo with { DataDir = Data("a") }, [byDefault]));
        Assert.Equal(0, HeadlessHost.Run(demo with { DataDir = Data("b"), Frames = 7, Record = recording }, [byFrames]));
        // Replays the file the run above has just written, so the order of these two matters. No
        // frame count is given here: the seven recorded frames are what ends the run.
        Assert.Equal(0, HeadlessHost.Run(demo with { DataDir = Data("c"), Replay = recording }, [byReplay]));

        // Entries are compared whole, so level, frame number and text must all match. The middle
        // value is the frame at which the run stopped.
        Assert.Contains(new LogEntry(LogLevel.Info, HeadlessHost.DefaultFrames,
            $"Stopped after {HeadlessHost.DefaultFrames} frames: the frame limit ({HeadlessHost.DefaultFrames} frames, the default of --headless; --frames N changes it)."), byDefault.Entries);
        Assert.Contains(new LogEntry(LogLevel.Info, 7, "Stopped after 7 frames: the frame limit (--frames)."), byFrames.Entries);
        Assert.Contains(new LogEntry(LogLevel.Info, 7, "Stopped after 7 frames: the replay has no more frames."), byReplay.Entries);
    }

    [Fact]
    public void APress_IsPlayedHeadless()
    {
        var recording = Data("press.jsonl");

        // The press is at x 270, y 130, from frame 5 to frame 8. Twelve frames leave room for the
        // release to be recorded too.
        int code = CommandLine.Run(["--headless", "--scene", RenderDemoScene.Name, "--frames", "12", "--press", "270,130,5,8",
            "--record", recording, "--data-dir", Data("d")], o => HeadlessHost.Run(o), new StringWriter(), new StringWriter());

        Assert.Equal(0, code);
        var lines = File.ReadAllLines(recording);
        // Line 0 is the header; line N is frame N.
        Assert.Contains("\"pressed\":true", lines[5], StringComparison.Ordinal);
        Assert.Contains("\"held\":true", lines[8], StringComparison.Ordinal);
        Assert.Contains("\"released\":true", lines[9], StringComparison.Ordinal);
        // The press is an edge: frames 6 to 8 are held but must not count as new presses.
        Assert.Equal(1, lines.Count(l => l.Contains("\"pressed\":true", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(LogLevel.Info, false)]
    [InlineData(LogLevel.Debug, true)]
    public void TheLogFile_KeepsDebugLinesOnlyWhenAskedTo(LogLevel level, bool debugKept)
    {
        var dir = Data($"log-{level}");

        // No sink is passed, so the log file read below comes from the run itself.
        Assert.Equal(0, HeadlessHost.Run(new GameOptions { Headless = true, Frames = 3, DataDir = dir, LogLevel = level }, []));

        var log = File.ReadAllText(Path.Combine(dir, "ricochet.log"));
        Assert.Contains("INFO Loading scene 0 \"Logo\"", log);
        Assert.Equal(debugKept, log.Contains("DEBUG Analytics SDK initialised", StringComparison.Ordinal));
        // Wider than the check above: at Info no debug line at all may be in the file, whatever
        // its text.
        Assert.Equal(debugKept, log.Contains(" DEBUG ", StringComparison.Ordinal));
    }

    [Fact]
    public void LogLevel_IsReadFromTheCommandLine_InfoByDefault()
    {
        var seen = new List<LogLevel>();
        CommandLine.Run(["--log-level", "debug"], o => { seen.Add(o.LogLevel); return 0; }, new StringWriter(), new StringWriter());
        // Upper case on purpose: level names are read without regard to case.
        CommandLine.Run(["--log-level", "WARNING"], o => { seen.Add(o.LogLevel); return 0; }, new StringWriter(), new StringWriter());
        CommandLine.Run([], o => { seen.Add(o.LogLevel); return 0; }, new StringWriter(), new StringWriter());
        Assert.Equal([LogLevel.Debug, LogLevel.Warning, LogLevel.Info], seen);
    }
}
