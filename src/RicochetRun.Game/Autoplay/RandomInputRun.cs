/// <summary>
/// Plays the game on a <see cref="RandomInputDevice"/> through the same <see cref="InputMapper"/> the window
/// uses, and counts what the run saw: levels started, wins, losses and the errors logged.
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
        _mapper = new InputMapper(new RandomInputDevice(seed), Canvas.LogicalSize.X, Canvas.LogicalSize.Y);
    }

    public long Frames { get; private set; }
    public int Starts { get; private set; }
    public int Wins { get; private set; }
    public int Losses { get; private set; }

    public void Run(int frames)
    {
        void OnStart() => Starts++;
        void OnWin() => Wins++;
        void OnLose() => Losses++;
        EventManager.OnSceneStart += OnStart;
        EventManager.OnWin += OnWin;
        EventManager.OnLose += OnLose;
        try
        {
            _engine.Start();
            for (int i = 0; i < frames && !_engine.IsQuitting; i++)
            {
                _mapper.Fill(_snapshot);
                _engine.RunFrame(FrameTime, _snapshot);
                Frames++;
            }
        }
        finally
        {
            EventManager.OnSceneStart -= OnStart;
            EventManager.OnWin -= OnWin;
            EventManager.OnLose -= OnLose;
        }
    }

    public string Report() =>
        $"frames {Frames}: levels started {Starts}, won {Wins}, lost {Losses}; errors logged {_engine.Log.ErrorCount}, warnings {_engine.Log.WarningCount}";
}
