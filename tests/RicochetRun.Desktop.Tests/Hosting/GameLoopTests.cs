using System.Numerics;
using RicochetRun.Desktop.Hosting;
using RicochetRun.Platform;
using RicochetRun.Platform.Input;
using RicochetRun.Platform.Scenes;

namespace RicochetRun.Desktop.Tests.Hosting;

/// <summary>The window's loop rules, driven headless with stand-ins for the window's renderer and devices.</summary>
public sealed class GameLoopTests
{
    /// <summary>
    /// The scene's builder does nothing, so frames run with no objects and what a test sees comes
    /// from the loop and its input.
    /// </summary>
    private static Engine EmptyEngine() =>
        new(new EngineOptions { Scenes = new SceneBuildList([new SceneDefinition("empty", _ => { })]) });

    /// <summary>
    /// The second result is dropped and null is not expected: the options name either no replay or
    /// a file the test has just written.
    /// </summary>
    private static InputTape Tape(GameOptions? options = null) => InputTape.Open(options ?? new GameOptions(), out _)!;

    /// <summary>Presses the given keys on the given frames (from 1); holds the mouse button down if told to.</summary>
    private sealed class KeyDevice(params (long Frame, Key Key)[] presses) : IInputDevice
    {
        private long _frame;

        public bool HoldsMouse { get; init; }

        public void Poll(DeviceInput into)
        {
            // Counted up before the comparison, so the first poll is frame 1.
            _frame++;
            // The button is a state and is written at each poll, while a key is added just on the
            // frame of its press.
            into.MouseDown = HoldsMouse;
            foreach (var (frame, key) in presses)
            {
                if (frame == _frame) into.KeysPressed.Add(key);
            }
        }
    }

    /// <summary>Writes down each call with the engine's state, and asks to close after a number of frames.</summary>
    private sealed class Recorder(List<string> calls, int closeAfter = int.MaxValue) : IFrameRenderer, IFrameHook, ISoundSink, IPauseSource
    {
        private int _presented;

        /// <summary>
        /// Turns true once that many frames have been presented; with the default, no test here
        /// gets that far.
        /// </summary>
        public bool CloseRequested => _presented >= closeAfter;
        public void Draw(Engine engine, Letterbox box) => calls.Add($"draw {engine.Time.FrameCount} {engine.InFrame}");
        public void Present() { calls.Add("present"); _presented++; }
        /// <summary>
        /// The loop's counter still holds the last finished frame at this point, so one is added to
        /// name the frame about to start.
        /// </summary>
        public void BeforeFrame(GameLoop loop) => calls.Add($"before {loop.Frame + 1}");
        public void AfterDraw(GameLoop loop) => calls.Add($"hook {loop.Frame}");
        public void AfterFrame(Engine engine, float deltaTime) => calls.Add($"sound {engine.InFrame} {deltaTime}");
        /// <summary>
        /// An overload told apart from the hook's BeforeFrame by its parameter: this one belongs to
        /// the pause source.
        /// </summary>
        public void BeforeFrame(Engine engine) => calls.Add($"pause {engine.InFrame}");
    }

    private sealed class StopAt(long frame) : IFrameHook
    {
        public void AfterDraw(GameLoop loop)
        {
            // Asks for the stop from inside the frame, which still counts: stopping at 4 leaves
            // the loop at frame 4.
            if (loop.Frame == frame) loop.Stop(StopReason.ScreenshotTaken);
        }
    }

    [Fact]
    public void EachFrame_RunsItsPiecesInOrder_DrawingInsideTheEngineFrame()
    {
        var calls = new List<string>();
        var recorder = new Recorder(calls);
        var loop = new GameLoop(EmptyEngine(), Tape()) { Renderer = recorder, Sound = recorder, Pause = recorder, FrameLimit = 2 };
        loop.AddHook(recorder);

        Assert.Equal(0, loop.Run());

        float dt = GameLoop.FixedFrameTime;
        // InFrame is true for the drawing alone; the pause source is asked before the engine's
        // frame begins and the sound is handed over after it has ended.
        Assert.Equal(
        [
            "before 1", "pause False", "draw 1 True", "hook 1", "present", $"sound False {dt}",
            "before 2", "pause False", "draw 2 True", "hook 2", "present", $"sound False {dt}",
        ], calls);
        Assert.Equal((2L, StopReason.FrameLimit), (loop.Frame, loop.StopReason));
        Assert.True(loop.Engine.IsQuitting);
    }

    /// <summary>
    /// Each row gives the cause, the frames expected to have run and the reason. "quit" expects 0,
    /// as the engine has quit before the loop starts.
    /// </summary>
    public static TheoryData<string, long, StopReason> Stops => new()
    {
        { "limit", 5, StopReason.FrameLimit },
        { "close", 2, StopReason.WindowClosed },
        { "hook", 4, StopReason.ScreenshotTaken },
        { "quit", 0, StopReason.GameQuit },
    };

    [Theory]
    [MemberData(nameof(Stops))]
    public void TheRun_StopsForItsReason_AfterTheRightFrame(string cause, long frames, StopReason reason)
    {
        var engine = EmptyEngine();
        if (cause == "quit") engine.Quit();
        var loop = new GameLoop(engine, Tape())
        {
            FrameLimit = cause == "limit" ? 5 : 100,
            Renderer = cause == "close" ? new Recorder([], closeAfter: 2) : null,
        };
        if (cause == "hook") loop.AddHook(new StopAt(4));

        loop.Run();

        Assert.Equal((frames, reason), (loop.Frame, loop.StopReason));
    }

    [Fact]
    public void InPlay_EscReachesTheGame_AndTheRunGoesOn()
    {
        var seen = new SeeInput(4);
        // Esc comes on frame 4 and the limit is 6, so reaching 6 shows that the key did not end
        // the run.
        var loop = new GameLoop(EmptyEngine(), Tape()) { FrameLimit = 6, Device = new KeyDevice((4, Key.Escape)) };
        loop.AddHook(seen);

        loop.Run();

        Assert.Equal((6L, StopReason.FrameLimit), (loop.Frame, loop.StopReason));
        Assert.True(seen.Seen?.Escape, "the engine did not see Esc");
    }

    [Fact]
    public void AReplay_RunsToItsEnd_AndTheDevicesEscStillQuits()
    {
        var dir = Directory.CreateTempSubdirectory("ricochet-loop-");
        try
        {
            var file = Path.Combine(dir.FullName, "run.jsonl");
            var recording = new InputRecording(seed: 3);
            for (int i = 0; i < 7; i++) recording.Add(0.02f, new InputSnapshot());
            // The using ends with this statement, so the recording is flushed and closed before
            // the loops below open it.
            using (var writer = new StreamWriter(file)) recording.Save(writer);

            var ended = new GameLoop(EmptyEngine(), Tape(new GameOptions { Replay = file }));
            ended.Run();
            var escaped = new GameLoop(EmptyEngine(), Tape(new GameOptions { Replay = file })) { Device = new KeyDevice((3, Key.Escape)) };
            escaped.Run();

            Assert.Equal((7L, StopReason.ReplayEnded), (ended.Frame, ended.StopReason));
            // The step comes from the recording, where each frame was stored with 0.02 seconds.
            Assert.Equal(0.02f, ended.Engine.Time.DeltaTime);
            // Esc on the third poll stops the replay before frame 3 runs, so 2 frames are counted.
            // In a replay the device's Esc is taken by the loop, unlike in normal play.
            Assert.Equal((2L, StopReason.EscapePressed), (escaped.Frame, escaped.StopReason));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    /// <summary>The pointer and keys the engine saw on frame <c>at</c>.</summary>
    private sealed class SeeInput(long at) : IFrameHook
    {
        /// <summary>
        /// Stays null if the run ends before the watched frame, which makes a test fail instead of
        /// comparing default values.
        /// </summary>
        public (bool Pressed, bool Held, Vector2 Position, bool F12, bool Escape)? Seen { get; private set; }

        public void AfterDraw(GameLoop loop)
        {
            if (loop.Frame != at) return;
            var input = loop.Engine.Input;
            Seen = (input.GetMouseButtonDown(0), input.GetMouseButton(0), input.MousePosition, input.GetKeyDown(Key.F12), input.GetKeyDown(Key.Escape));
        }
    }

    [Fact]
    public void AScriptedPress_ReachesTheEngine_WithAndWithoutADevice()
    {
        // Pressed on frame 3 and held through frame 5, so frame 3 shows a new press, frame 5 a
        // held button without one, and frame 7 nothing.
        var press = new ScriptedPress(new Vector2(100, 200), 3, 5);
        foreach (var device in new IInputDevice?[] { null, new KeyDevice((3, Key.F12)) })
        {
            var atPress = new SeeInput(3);
            var held = new SeeInput(5);
            var after = new SeeInput(7);
            var loop = new GameLoop(EmptyEngine(), Tape()) { Device = device, Press = press, FrameLimit = 8 };
            loop.AddHook(atPress).AddHook(held).AddHook(after).Run();

            // F12 is expected just when the device is present, which shows that the script adds to
            // the device's input and does not replace it.
            Assert.Equal((true, true, new Vector2(100, 200), device is not null, false), atPress.Seen);
            Assert.Equal((false, true), (held.Seen!.Value.Pressed, held.Seen.Value.Held));
            Assert.False(after.Seen!.Value.Held);
        }
    }

    [Fact]
    public void AScriptedKey_IsPressedInItsFrameOnly()
    {
        var at = new SeeInput(3);
        var next = new SeeInput(4);
        // The limit of 5 lets the run pass frame 4, where the key must no longer count as pressed.
        var loop = new GameLoop(EmptyEngine(), Tape()) { KeyPress = new ScriptedKey(Key.F12, 3), FrameLimit = 5 };
        loop.AddHook(at).AddHook(next).Run();

        Assert.Equal((true, false), (at.Seen!.Value.F12, next.Seen!.Value.F12));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBot_TakesThePointer_ButThePlayersKeysStay(bool bot)
    {
        var seen = new SeeInput(2);
        // The mouse is held in both cases, so the bot alone decides whether the engine sees it
        // held.
        var device = new KeyDevice((2, Key.F12)) { HoldsMouse = true };
        var loop = new GameLoop(EmptyEngine(), Tape()) { Device = device, Bot = bot ? new AutoplayBot() : null, FrameLimit = 3 };
        loop.AddHook(seen).Run();

        // With no runner in the scene the bot holds nothing, so the player's held button is gone.
        Assert.Equal((!bot, true), (seen.Seen!.Value.Held, seen.Seen.Value.F12));
    }

    [Fact]
    public void RandomInput_PlaysThroughTheLoopHeadless()
    {
        // The fixed seed makes the presses the same in each test run, so the count below does not
        // vary by chance.
        var device = new RandomInputDevice(seed: 2);
        int presses = 0;
        var loop = new GameLoop(EmptyEngine(), Tape()) { Device = device, FrameLimit = 600 };
        loop.AddHook(new CountPresses(() => presses++)).Run();

        Assert.Equal(600, loop.Frame);
        Assert.True(presses > 10, $"only {presses} presses reached the engine");
    }

    private sealed class CountPresses(Action count) : IFrameHook
    {
        public void AfterDraw(GameLoop loop)
        {
            // Counts the frames where a press begins, so a button held for many frames adds one.
            if (loop.Engine.Input.GetMouseButtonDown(0)) count();
        }
    }

    /// <summary>A gamepad plugged in over frames 3 to 5 with A held down.</summary>
    private sealed class PluggedPad : IInputDevice
    {
        private long _frame;

        public void Poll(DeviceInput into)
        {
            _frame++;
            // Outside frames 3 to 5 nothing is written, and the pad then counts as pulled out.
            if (_frame is < 3 or > 5) return;
            into.Gamepad.Connected = true;
            into.Gamepad.Name = "Test pad";
            into.Gamepad.ButtonsDown.Add(GamepadButton.A);
        }
    }

    private sealed class SeePad(List<string> seen) : IFrameHook
    {
        public void AfterDraw(GameLoop loop)
        {
            var input = loop.Engine.Input;
            // GetButtonDown is true on the first held frame alone: A is down from 3 to 5, yet " A"
            // is noted at 3 only.
            seen.Add($"{loop.Frame}:{(input.GamepadConnected ? "pad" : "-")}{(input.GetButtonDown(GamepadButton.A) ? " A" : "")}");
        }
    }

    [Fact]
    public void AGamepadPluggedInAndPulledOut_IsReadFromItsFrame_WithoutARestart_AndTheLogSaysSo()
    {
        var log = new RicochetRun.Platform.Logging.MemoryLogSink();
        // Built here and not by EmptyEngine, because the test needs its own log sink in the
        // options.
        var engine = new Engine(new EngineOptions { Scenes = new SceneBuildList([new SceneDefinition("empty", _ => { })]), LogSinks = [log] });
        var seen = new List<string>();
        // Seven frames cover two before the pad, three with it and two after it.
        var loop = new GameLoop(engine, Tape()) { Device = new PluggedPad(), FrameLimit = 7 };
        loop.AddHook(new SeePad(seen)).Run();

        Assert.Equal(["1:-", "2:-", "3:pad A", "4:pad", "5:pad", "6:-", "7:-"], seen);
        // Other info lines are filtered out. One message for each change is expected, not one for
        // each frame the pad is connected.
        Assert.Equal(["Gamepad connected: Test pad", "Gamepad disconnected"], log.Messages(RicochetRun.Platform.Logging.LogLevel.Info).Where(m => m.StartsWith("Gamepad", StringComparison.Ordinal)));
    }
}
