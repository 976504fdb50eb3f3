using RicochetRun.Platform;
using RicochetRun.Platform.Input;

namespace RicochetRun.Desktop.Hosting;

/// <summary>
/// The program's one frame loop, for the window and for headless runs alike. Each frame, in order: the input
/// device is read (none headless); the hooks see it; a scripted press and the bot lay their pointer over it;
/// the tape records the frame or swaps in the recorded one; the pause source is asked; the engine runs its
/// frame; the renderer draws (none headless); the hooks see the picture; it is shown; the engine ends its
/// frame; the sound sink takes the frame's mix.
/// </summary>
/// <remarks>
/// A run stops before a frame when the engine quits (the game's QUIT), the frame limit is reached, the window is
/// closed or the player presses Esc during a replay, and inside a frame when the replay runs out or a hook calls
/// <see cref="Stop"/> (that frame still ends). <see cref="StopReason"/> says which.
/// </remarks>
public sealed class GameLoop
{
    /// <summary>The frame time of headless runs, replays of them, screenshots and stress runs.</summary>
    public const float FixedFrameTime = 1f / 60f;

    private readonly List<IFrameHook> _hooks = [];
    private readonly InputSnapshot _deviceSnapshot = new();
    private readonly InputSnapshot _scripted = new();
    private InputMapper? _mapper;

    public GameLoop(Engine engine, InputTape tape)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Tape = tape ?? throw new ArgumentNullException(nameof(tape));
    }

    public Engine Engine { get; }

    public InputTape Tape { get; }

    /// <summary>The player's device (the window's mouse and keys, or random input); null reads nothing.</summary>
    public IInputDevice? Device { get; init; }

    /// <summary>Logical screen size the device's window is letterboxed to.</summary>
    public float LogicalWidth { get; init; } = Letterbox.DefaultLogicalWidth;

    public float LogicalHeight { get; init; } = Letterbox.DefaultLogicalHeight;

    /// <summary>A press held over a range of frames, laid over the device's pointer.</summary>
    public ScriptedPress? Press { get; init; }

    /// <summary>A key pressed in one frame, laid over the device's keys (the window sends its own through the window system).</summary>
    public ScriptedKey? KeyPress { get; init; }

    /// <summary>The autoplay bot: its pointer replaces the player's; the player's keys stay.</summary>
    public AutoplayBot? Bot { get; init; }

    /// <summary>Draws each frame; null draws nothing.</summary>
    public IFrameRenderer? Renderer { get; init; }

    /// <summary>The measured time of the last frame (the window's clock); null runs at <see cref="FixedFrameTime"/>.</summary>
    public Func<float>? FrameClock { get; init; }

    /// <summary>Where each frame's mix goes; null mixes nowhere.</summary>
    public ISoundSink? Sound { get; init; }

    /// <summary>What may pause the game from outside (window focus); null never does.</summary>
    public IPauseSource? Pause { get; init; }

    /// <summary>The scene the engine starts with; null for the first of the build (the logo).</summary>
    public int? StartScene { get; init; }

    /// <summary>Frames to run at most; null runs until something else stops the run.</summary>
    public long? FrameLimit { get; init; }

    /// <summary>Where <see cref="FrameLimit"/> came from, for the line that ends the run (e.g. "--frames").</summary>
    public string FrameLimitSource { get; init; } = "--frames";

    /// <summary>Frames run so far; inside a frame, the number of that frame (from 1).</summary>
    public long Frame { get; private set; }

    /// <summary>How the logical screen sits in the window in this frame.</summary>
    public Letterbox Letterbox { get; private set; } = new(Letterbox.DefaultLogicalWidth, Letterbox.DefaultLogicalHeight);

    /// <summary>What the device reported this frame (pointer already mapped to the logical screen), or null without a device.</summary>
    public InputSnapshot? DeviceInput { get; private set; }

    /// <summary>Why the run ended; null while it runs.</summary>
    public StopReason? StopReason { get; private set; }

    /// <summary>0, or 1 once a hook or the tape reported a failure.</summary>
    public int ExitCode { get; private set; }

    public GameLoop AddHook(IFrameHook hook)
    {
        _hooks.Add(hook ?? throw new ArgumentNullException(nameof(hook)));
        return this;
    }

    /// <summary>Ends the run after the current frame (the first reason given is kept).</summary>
    public void Stop(StopReason reason) => StopReason ??= reason;

    /// <summary>Marks the run as failed; it goes on until something stops it.</summary>
    public void Fail() => ExitCode = 1;

    /// <summary>
    /// Starts the engine, runs frames until something stops the run, logs what stopped it, then quits the engine
    /// and closes the tape.
    /// </summary>
    /// <returns>The exit code: 0, or 1 when a hook failed or the recording could not be written.</returns>
    public int Run()
    {
        Tape.Begin(Engine);
        Engine.Start(StartScene ?? 0);
        while (StopReason is null)
        {
            if (!RunFrame()) break;
        }
        Engine.Log.Info(StopLine());
        Engine.Quit();
        if (!Tape.Finish(Engine.Log)) Fail();
        return ExitCode;
    }

    private bool RunFrame()
    {
        if (Engine.IsQuitting) return Stopping(Hosting.StopReason.GameQuit);
        if (FrameLimit is long limit && Frame >= limit) return Stopping(Hosting.StopReason.FrameLimit);
        if (Renderer?.CloseRequested == true) return Stopping(Hosting.StopReason.WindowClosed);

        DeviceInput = ReadDevice();
        // In play Esc is the game's own key (it pauses); a replay takes no input from the player, so there it ends the run.
        if (Tape.FramesLeft is not null && DeviceInput is not null && DeviceInput.KeysPressed.Contains(Key.Escape))
            return Stopping(Hosting.StopReason.EscapePressed);
        for (int i = 0; i < _hooks.Count; i++) _hooks[i].BeforeFrame(this);

        var input = LayScript(DeviceInput, Frame + 1);
        float dt = FrameClock?.Invoke() ?? FixedFrameTime;
        if (!Tape.Pass(ref dt, ref input)) return Stopping(Hosting.StopReason.ReplayEnded);

        Pause?.BeforeFrame(Engine);
        Engine.BeginFrame(dt, input);
        Frame++;
        Renderer?.Draw(Engine, Letterbox);
        for (int i = 0; i < _hooks.Count; i++) _hooks[i].AfterDraw(this);
        Renderer?.Present();
        Engine.EndFrame();
        Sound?.AfterFrame(Engine, dt);
        return true;
    }

    /// <summary>The line that ends the run: how many frames ran, and what stopped them.</summary>
    public string StopLine()
    {
        string why = StopReason switch
        {
            Hosting.StopReason.FrameLimit => $"the frame limit ({FrameLimitSource})",
            Hosting.StopReason.ReplayEnded => "the replay has no more frames",
            Hosting.StopReason.WindowClosed => "the window was closed",
            Hosting.StopReason.EscapePressed => "Esc was pressed during the replay",
            Hosting.StopReason.GameQuit => "the game quit",
            Hosting.StopReason.ScreenshotTaken => "the screenshot was taken",
            _ => "still running",
        };
        return $"Stopped after {Frame} frames: {why}.";
    }

    private bool Stopping(StopReason reason)
    {
        Stop(reason);
        return false;
    }

    private InputSnapshot? ReadDevice()
    {
        if (Device is null) return null;
        _mapper ??= new InputMapper(Device, LogicalWidth, LogicalHeight);
        _mapper.Fill(_deviceSnapshot);
        Letterbox = _mapper.Letterbox;
        if (_mapper.GamepadChanged)
            Engine.Log.Info(_deviceSnapshot.GamepadConnected ? $"Gamepad connected: {_mapper.GamepadName}" : "Gamepad disconnected");
        return _deviceSnapshot;
    }

    /// <summary>
    /// The press, the key and the bot over the device's input. Without a device and without either, there is no input
    /// at all (the engine keeps what is held), which is what a headless run has always fed the engine.
    /// </summary>
    private InputSnapshot? LayScript(InputSnapshot? input, long frame)
    {
        if (Press is not null || KeyPress is not null)
        {
            if (input is null)
            {
                input = _scripted;
                input.Clear();
                input.ScreenWidth = LogicalWidth;
                input.ScreenHeight = LogicalHeight;
            }
            Press?.Apply(input, frame);
            KeyPress?.Apply(input, frame);
        }
        if (Bot is not null)
        {
            var bot = Bot.NextFrame(Engine);
            if (input is null) input = bot;
            else AutoplaySetup.TakePointer(input, bot);
        }
        return input;
    }
}
