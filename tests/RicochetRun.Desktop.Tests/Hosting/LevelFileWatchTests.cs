using RicochetRun.Desktop.Hosting;
using RicochetRun.Game.Levels;
using RicochetRun.Platform;
using RicochetRun.Platform.Logging;
using RicochetRun.Platform.UI;
using RicochetRun.Tests;

namespace RicochetRun.Desktop.Tests.Hosting;

/// <summary>
/// <c>--level-file FILE --watch</c> driven frame by frame: the file is rewritten between frames and the watcher is a
/// stand-in that reports the change, so nothing waits for the operating system or the clock.
/// </summary>
public sealed class LevelFileWatchTests : IDisposable
{
    private readonly TempDirectory _dir = new("ricochet-watch");

    public void Dispose() => _dir.Dispose();

    private sealed class ToldChanges : IFileChanges
    {
        public bool Pending { get; set; }

        public bool Disposed { get; private set; }

        public bool TakeChanged()
        {
            bool was = Pending;
            Pending = false;
            return was;
        }

        public void Dispose() => Disposed = true;
    }

    /// <summary>Runs <paramref name="step"/> after every frame, with the frame's number.</summary>
    private sealed class EachFrame(Action<GameLoop> step) : IFrameHook
    {
        public void AfterDraw(GameLoop loop) => step(loop);
    }

    private enum Shown { Nothing, Level, Errors }

    private static Shown WhatIsShown() =>
        PlayerMovementHoldExample.Instance != null ? Shown.Level
        : UIManager.instance == null && Engine.Current!.FindObjectsOfType<TextLabel>().Any(l => l.Text.Contains("cannot start", StringComparison.Ordinal)) ? Shown.Errors
        : Shown.Nothing;

    [Fact]
    public void ASave_PlaysTheFileAgain_ABrokenSaveShowsTheCheckersMessages_AndTheNextGoodSavePlays()
    {
        var file = _dir["edited.json"];
        string good = File.ReadAllText(Path.Combine(LevelLibrary.ShippedDirectory, "level01.json"));
        File.WriteAllText(file, good);
        var options = new GameOptions { Headless = true, LevelFile = file, Watch = true, DataDir = _dir["data"] };
        var log = new MemoryLogSink();
        using var session = GameSession.Open(options, out _, [log])!;
        var changes = new ToldChanges();
        var loop = new GameLoop(session.Engine, InputTape.Open(options, out _)!)
        {
            Bot = new AutoplayBot(),
            StartScene = LevelFilePlay.StartScene(options),
            FrameLimit = 400,
        };
        var seen = new Dictionary<long, (Shown Shown, float RunnerZ)>();
        void Save(string text)
        {
            File.WriteAllText(file, text);
            changes.Pending = true;
        }
        loop.AddHook(new EachFrame(l =>
        {
            seen[l.Frame] = (WhatIsShown(), PlayerMovementHoldExample.Instance?.Transform.Position.Z ?? -1f);
            if (l.Frame == 100) Save(good.Replace("\"verticalSpeed\": 5.5", "\"verticalSpeed\": -1"));
            if (l.Frame == 200) Save(good.Replace("\"verticalSpeed\": 5.5", "\"verticalSpeed\": 9"));
        }));
        using (var watch = LevelFilePlay.Watch(loop, options, _ => changes))
        {
            loop.Run();
            Assert.Same(changes, watch);
        }

        Assert.Equal(Shown.Level, seen[100].Shown);
        Assert.True(seen[100].RunnerZ > 5f, "the level was being played before the edit");
        // Quiet for a few frames, then the reload: the broken file's messages, and no crash of the run.
        Assert.Equal(Shown.Level, seen[100 + LevelFileWatch.QuietFrames - 1].Shown);
        Assert.Equal(Shown.Errors, seen[100 + LevelFileWatch.QuietFrames + 2].Shown);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("edited.json:5: runner.verticalSpeed", StringComparison.Ordinal));
        // The next good save plays from the start, at its new speed.
        Assert.Equal(Shown.Level, seen[200 + LevelFileWatch.QuietFrames + 2].Shown);
        Assert.True(seen[400].RunnerZ > 9f * (400 - 215) / 60f * 0.8f, $"the runner is at z {seen[400].RunnerZ}, not at the new speed");
        Assert.Equal(400, loop.Frame);
        Assert.True(changes.Disposed);
    }
}
