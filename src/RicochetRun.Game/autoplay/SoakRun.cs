/*
 * Drives the engine frame by frame with bot input until enough levels have ended, then turns the
 * collected figures into a text report. Run hooks the scene start, win and lose events, and those
 * handlers, which fire while the engine runs, keep the counts its loop reads. Each scene start
 * also records object and handler numbers, so the first and last can be compared for growth. Call
 * Run before Report, which only formats what Run left in the fields.
 */
using System.Text;

/// <summary>
/// Plays level after level headless with the bot, mixing careful and careless runs, restarts and the
/// capture mode, and reports what a long session leaves behind: errors, event handlers, live objects, heap.
/// </summary>
public sealed class SoakRun
{
    public const float FrameTime = 1f / 60f;

    /// <summary>A level that has not ended after this many frames counts as stuck and is restarted.</summary>
    public const int StuckFrames = 60 * 120;

    private readonly Engine _engine;
    private readonly Random _random;
    private readonly AutoplayBot _bot = new();
    private int _starts;
    private int _wins;
    private int _losses;
    private int _restarts;
    private int _stuck;

    public SoakRun(Engine engine, int seed)
    {
        _engine = engine;
        _random = new Random(seed);
    }

    public int Starts => _starts;
    public int Wins => _wins;
    public int Losses => _losses;
    public int Restarts => _restarts;
    /// <summary>
    /// A subset of Restarts, so LevelsEnded leaves it out; adding it would count a stuck level
    /// twice.
    /// </summary>
    public int Stuck => _stuck;
    public long HeapAtStart { get; private set; }
    public long HeapAtEnd { get; private set; }
    public int ObjectsAtFirstStart { get; private set; }
    public int ObjectsAtLastStart { get; private set; }
    public int MaxObjectsAtStart { get; private set; }
    public string HandlersAtFirstStart { get; private set; } = "";
    public string HandlersAtLastStart { get; private set; } = "";
    public long Frames { get; private set; }

    /// <summary>Levels that ended: won, lost or restarted.</summary>
    public int LevelsEnded => _wins + _losses + _restarts;

    /// <summary>Plays until <paramref name="levels"/> levels have ended (or a frame limit well beyond that is reached).</summary>
    public void Run(int levels)
    {
        // The count goes up first because OnLevelStart recognises the first level by _starts being
        // 1.
        void OnStart() { _starts++; OnLevelStart(); }
        void OnWin() => _wins++;
        void OnLose() => _losses++;
        // Subscribed before the engine starts, so that a scene start raised during Start is
        // counted too.
        EventManager.OnSceneStart += OnStart;
        EventManager.OnWin += OnWin;
        EventManager.OnLose += OnLose;
        try
        {
            _engine.Start();
            // Widened to long before multiplying, so the product cannot overflow int. For 10
            // levels the limit is 12 × 7200 = 86,400 frames.
            long limit = (long)(levels + 2) * StuckFrames;
            int levelFrames = 0;
            int startsSeen = 0;
            int restartAt = -1;
            while (LevelsEnded < levels && Frames < limit && !_engine.IsQuitting)
            {
                // The handler only raises _starts; the loop notices the change on its next pass
                // and then draws a fresh plan.
                if (_starts != startsSeen)
                {
                    startsSeen = _starts;
                    levelFrames = 0;
                    PlanLevel(out restartAt);
                }
                levelFrames++;
                if (levelFrames == restartAt || levelFrames == StuckFrames)
                {
                    if (levelFrames == StuckFrames) _stuck++;
                    _bot.RequestRestart();
                    _restarts++;
                    // Clearing the plan and the frame count gives the restart a full StuckFrames
                    // to take effect. If no new start follows, another restart is requested and
                    // counted.
                    restartAt = -1;
                    levelFrames = 0;
                }
                // Drawn every frame, this comes up about once in 500 frames, or roughly every
                // eight seconds of game time.
                if (_random.NextDouble() < 0.002) _bot.ToggleCaptureNextFrame = true;
                _engine.RunFrame(FrameTime, _bot.NextFrame(_engine));
                Frames++;
            }
            HeapAtEnd = FullHeap();
        }
        finally
        {
            // EventManager's events are static and would otherwise keep this object, its engine
            // and its bot reachable after the run.
            EventManager.OnSceneStart -= OnStart;
            EventManager.OnWin -= OnWin;
            EventManager.OnLose -= OnLose;
        }
    }

    private void PlanLevel(out int restartAt)
    {
        // One roll decides both choices, so a careless level is never also given up: 0.1 plays
        // carelessly, 0.5 carefully to the end, and 0.95 carefully until a restart at frame 120 to
        // 719. The -1 never matches, as the frame count is at least 1 when compared.
        double roll = _random.NextDouble();
        _bot.Careless = roll < 0.25;
        // One level in ten is given up part-way, to exercise the restart path.
        restartAt = roll > 0.9 ? 120 + _random.Next(600) : -1;
    }

    private void OnLevelStart()
    {
        int objects = _engine.ObjectCount;
        string handlers = Handlers();
        if (_starts == 1)
        {
            // Measured at the first start only, so the baseline already includes what loading a
            // level allocates.
            HeapAtStart = FullHeap();
            ObjectsAtFirstStart = objects;
            HandlersAtFirstStart = handlers;
        }
        ObjectsAtLastStart = objects;
        HandlersAtLastStart = handlers;
        MaxObjectsAtStart = Math.Max(MaxObjectsAtStart, objects);
    }

    private static string Handlers()
    {
        // Valid only while Run is subscribed, since one is subtracted from three of the counts: 4
        // scene start handlers print as 3.
        var (sceneStart, gameStart, win, lose, sceneEnd) = EventManager.HandlerCounts();
        int firstClick = Actions.OnFirstClick?.GetInvocationList().Length ?? 0;
        // This run's own three listeners are left out, so the figures are the game's.
        return $"OnSceneStart {sceneStart - 1}, OnGameStart {gameStart}, OnWin {win - 1}, OnLose {lose - 1}, OnSceneEnd {sceneEnd}, OnFirstClick {firstClick}";
    }

    private static long FullHeap()
    {
        // The first pass finds objects with finalizers, the wait lets those finalizers run, and
        // the second pass frees the memory they still held.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    public string Report()
    {
        var sb = new StringBuilder();
        sb.AppendLine($"levels played {_starts}, ended {LevelsEnded}: won {_wins}, lost {_losses}, restarted {_restarts} (stuck {_stuck})");
        sb.AppendLine($"frames {Frames}");
        sb.AppendLine($"errors logged {_engine.Log.ErrorCount}, warnings {_engine.Log.WarningCount}");
        sb.AppendLine($"handlers at the first level start: {HandlersAtFirstStart}");
        sb.AppendLine($"handlers at the last level start:  {HandlersAtLastStart}");
        sb.AppendLine($"live scene objects at level start: first {ObjectsAtFirstStart}, last {ObjectsAtLastStart}, most {MaxObjectsAtStart}");
        // HeapAtStart stays 0 if no level started, and the check avoids dividing by it. A heap
        // going from 40,000 to 42,000 bytes gives +5.0.
        double growth = HeapAtStart == 0 ? 0 : (HeapAtEnd - HeapAtStart) * 100.0 / HeapAtStart;
        sb.Append($"managed heap after a full collection: start {HeapAtStart / 1024} KiB, end {HeapAtEnd / 1024} KiB ({growth:+0.0;-0.0;0.0} %)");
        return sb.ToString();
    }
}
