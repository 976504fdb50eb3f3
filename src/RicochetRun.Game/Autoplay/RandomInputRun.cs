/// <summary>
/// Plays the game on a <see cref="RandomInputDevice"/> through the same <see cref="InputMapper"/> the window
/// uses, and counts what the run saw: levels started, wins, losses and the errors logged. The program's own
/// loop plays the device itself and only borrows the counting (<see cref="Watch"/>, <see cref="Report(long)"/>).
/// </summary>
public sealed class RandomInputRun
{
    public const float FrameTime = 1f / 60f;

    private readonly Engine _engine;
    private readonly InputMapper _mapper;
    private readonly InputSnapshot _snapshot = new();

    public RandomInputRun(Engine engine, int seed)
    {
        _engine = engine;
        Device = RandomInputDevice.For(engine, seed);
        _mapper = new InputMapper(Device, Canvas.LogicalSize.X, Canvas.LogicalSize.Y);
    }

    public RandomInputDevice Device { get; }
    public long Frames { get; private set; }
    public int Starts { get; private set; }
    public int Wins { get; private set; }
    public int Losses { get; private set; }

    /// <summary>Frames of the run in which keys, d-pad or stick steered a running runner with no pointer down.</summary>
    public int HeldSteeringFrames { get; private set; }

    public void Run(int frames)
    {
        using var watch = Watch();
        _engine.Start();
        for (int i = 0; i < frames && !_engine.IsQuitting; i++)
        {
            _mapper.Fill(_snapshot);
            _engine.RunFrame(FrameTime, _snapshot);
            Frames++;
            var runner = PlayerMovementHoldExample.Instance;
            if (runner != null && runner._isMoving && !_snapshot.PointerHeld && _snapshot.Touches.Count == 0
                && RicochetRun.Game.Controls.PlayerControls.SteerAxis(_engine) != 0f)
                HeldSteeringFrames++;
        }
    }

    /// <summary>Counts level starts, wins and losses until disposed.</summary>
    public IDisposable Watch() => new Subscription(this);

    public string Report() => Report(Frames);

    public string Report(long frames) =>
        $"frames {frames}: levels started {Starts}, won {Wins}, lost {Losses}; keys pressed {Device.KeyPresses}, gamepad plugged in or out {Device.GamepadPlugs} times, "
        + $"in {Device.GamepadFrames} frames, {Device.ButtonPresses} button presses; errors logged {_engine.Log.ErrorCount}, warnings {_engine.Log.WarningCount}";

    private sealed class Subscription : IDisposable
    {
        private readonly RandomInputRun _run;

        public Subscription(RandomInputRun run)
        {
            _run = run;
            EventManager.OnSceneStart += OnStart;
            EventManager.OnWin += OnWin;
            EventManager.OnLose += OnLose;
        }

        private void OnStart() => _run.Starts++;
        private void OnWin() => _run.Wins++;
        private void OnLose() => _run.Losses++;

        public void Dispose()
        {
            EventManager.OnSceneStart -= OnStart;
            EventManager.OnWin -= OnWin;
            EventManager.OnLose -= OnLose;
        }
    }
}
