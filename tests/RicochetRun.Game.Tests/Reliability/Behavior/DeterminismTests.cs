/*
 * Plays the game twice from one seed and compares the traces of events, score and positions. Input
 * comes either from a seeded random run or from a bot whose frames are recorded, written out as
 * text, read back and replayed without the bot. A last test shifts a recording by one frame to
 * show that the comparison does notice a difference.
 */
namespace RicochetRun.Game.Tests.Reliability.Behavior;

/// <summary>The same seed and the same input give the same game: the ground a replay attached to a bug report stands on.</summary>
public sealed class DeterminismTests
{
    private const int Frames = 1500;
    private const float Frame = GameWorld.Frame;

    private static GameWorld World(int seed)
    {
        var w = new GameWorld(GameBuild.CreateBuildList(), seed: seed);
        w.Engine.Start();
        return w;
    }

    /// <summary>The bot plays until a level is won and past its press of next level, writing down every frame's input.</summary>
    private static (RunTrace Trace, InputRecording Recording) BotRun(int seed)
    {
        var w = World(seed);
        var recording = new InputRecording(seed);
        var bot = new AutoplayBot();
        int wonAt = -1;
        var trace = RunTrace.Of(w.Engine, () =>
        {
            // Runs 400 frames past the win, within a cap of 4000: a win at frame 1000 makes 1399
            // the last frame. Without a win the loop stops at the cap, and the caller has to check
            // the trace for one.
            for (int i = 0; i < 4000 && (wonAt < 0 || i < wonAt + 400); i++)
            {
                // The bot looks at the game as it stands before the frame, so its input is taken
                // and recorded first, then played.
                var input = bot.NextFrame(w.Engine);
                recording.Add(Frame, input);
                w.Engine.RunFrame(Frame, input);
                // Finding the object is not enough; a score above zero marks the win.
                if (wonAt < 0 && w.Engine.FindObjectOfType<WinState>() is { } win && win.score > 0) wonAt = i;
            }
        });
        Assert.Empty(w.Errors);
        return (trace, recording);
    }

    private static RunTrace Replay(InputRecording recording)
    {
        // Seed, frame times and input all come from the recording, so nothing else has to be
        // passed along.
        var w = World(recording.Seed);
        var trace = RunTrace.Of(w.Engine, () =>
        {
            foreach (var frame in recording.Frames) w.Engine.RunFrame(frame.DeltaTime, frame.Input);
        });
        Assert.Empty(w.Errors);
        return trace;
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    public void SameSeed_AndSameRandomInput_GiveTheSameEventsScoreAndPositions(int seed)
    {
        RunTrace Run()
        {
            var w = World(seed);
            var run = new RandomInputRun(w.Engine, seed);
            var trace = RunTrace.Of(w.Engine, () => run.Run(Frames));
            Assert.Empty(w.Errors);
            return trace;
        }

        var first = Run();
        var second = Run();

        // Guards against two runs in which no game ever started, which would match trivially.
        Assert.Contains(first.Events, e => e.EndsWith(" start", StringComparison.Ordinal));
        second.AssertSameAs(first);
    }

    [Fact]
    public void ABotRun_RecordedAndReplayedFromItsFile_WinsTheSameWay()
    {
        var (played, recording) = BotRun(seed: 3);
        var file = new StringWriter();
        recording.Save(file);

        var replayed = Replay(InputRecording.Read(new StringReader(file.ToString())));

        Assert.Contains(played.Events, e => e.EndsWith(" win", StringComparison.Ordinal));
        Assert.NotEqual("", played.Score);
        replayed.AssertSameAs(played);
    }

    [Fact]
    public void AReplayOneFrameLate_Differs_SoTheComparisonCanFail()
    {
        var (played, recording) = BotRun(seed: 3);
        // The same input, each frame of it one frame later than it was played.
        var late = new InputRecording(recording.Seed);
        // An empty frame goes in front and the last recorded one is dropped, so both runs have the
        // same length and differ only in timing.
        late.Add(Frame, new InputSnapshot());
        foreach (var f in recording.Frames.Take(recording.Frames.Count - 1)) late.Add(f.DeltaTime, f.Input);

        var replayed = Replay(late);

        Assert.ThrowsAny<Xunit.Sdk.XunitException>(() => replayed.AssertSameAs(played));
    }
}
