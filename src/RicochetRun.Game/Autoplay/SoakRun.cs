using System.Globalization;
using System.Text;

/// <summary>
/// Plays level after level headless with the bot, mixing careful and careless runs, restarts, the capture
/// mode and steering by drag, keys and gamepad, and reports what a long session leaves behind: errors, event handlers, live objects, heap.
/// </summary>
public sealed class SoakRun
{
    public const float FrameTime = 1f / 60f;

    /// <summary>A level that has not ended after this many frames counts as stuck and is restarted.</summary>
    public const int StuckFrames = 60 * 120;

    /// <summary>The frame of a level at which the heap is weighed.</summary>
    public const int WeighAtFrame = 10;

    private readonly Engine _engine;
    private readonly Random _random;
    private readonly AutoplayBot _bot = new();
    private int _starts;
    private int _wins;
    private int _losses;
    private int _restarts;
    private int _stuck;
    private readonly int[] _playedBy = new int[3];
    private readonly int[] _wonBy = new int[3];

    /// <summary>What a level start found: live objects, hub handlers, and the heap after a full collection.</summary>
    public readonly record struct LevelSnapshot(int Objects, string Handlers, long Heap);

    /// <summary>
    /// A level's first, second and last start. Levels differ in size, so leaks show only between starts of the
    /// same level; the heap is compared from the second start, after the first has filled the caches.
    /// </summary>
    public readonly record struct LevelStarts(LevelSnapshot First, LevelSnapshot Second, LevelSnapshot Last, int Starts);

    private readonly Dictionary<int, LevelStarts> _byLevel = [];
    private int _startObjects;
    private string _startHandlers = "";

    /// <summary>Each game scene's starts, by build index.</summary>
    public IReadOnlyDictionary<int, LevelStarts> StartsByLevel => _byLevel;

    public SoakRun(Engine engine, int seed)
    {
        _engine = engine;
        _random = new Random(seed);
    }

    public int Starts => _starts;
    public int Wins => _wins;
    public int Losses => _losses;
    public int Restarts => _restarts;
    public int Stuck => _stuck;
    public long HeapAtStart { get; private set; }
    public long HeapAtEnd { get; private set; }
    public int ObjectsAtFirstStart { get; private set; }
    public int ObjectsAtLastStart { get; private set; }
    public int MaxObjectsAtStart { get; private set; }
    public string HandlersAtFirstStart { get; private set; } = "";
    public string HandlersAtLastStart { get; private set; } = "";
    public long Frames { get; private set; }

    /// <summary>Levels started with each way of steering (<see cref="AutoplayBot.Steer"/>), and those won.</summary>
    public int PlayedBy(AutoplayBot.Steer steer) => _playedBy[(int)steer];

    public int WonBy(AutoplayBot.Steer steer) => _wonBy[(int)steer];

    /// <summary>Levels that ended: won, lost or restarted.</summary>
    public int LevelsEnded => _wins + _losses + _restarts;

    /// <summary>Plays until <paramref name="levels"/> levels have ended (or a frame limit well beyond that is reached).</summary>
    public void Run(int levels)
    {
        void OnStart()
        {
            _starts++;
            // Counted as the level starts, before its first frame can wake, fire at or remove anything.
            _startObjects = _engine.ObjectCount;
            _startHandlers = Handlers();
        }
        void OnWin()
        {
            _wins++;
            _wonBy[(int)_bot.Steering]++;
        }
        void OnLose() => _losses++;
        EventManager.OnSceneStart += OnStart;
        EventManager.OnWin += OnWin;
        EventManager.OnLose += OnLose;
        try
        {
            _engine.Start();
            long limit = (long)(levels + 2) * StuckFrames;
            int levelFrames = 0;
            int startsSeen = 0;
            int weighed = 0;
            int restartAt = -1;
            while (LevelsEnded < levels && Frames < limit && !_engine.IsQuitting)
            {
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
                    restartAt = -1;
                    levelFrames = 0;
                }
                if (_random.NextDouble() < 0.002) _bot.ToggleCaptureNextFrame = true;
                _engine.RunFrame(FrameTime, _bot.NextFrame(_engine));
                Frames++;
                // Weighed a few frames in: until then the loader, the physics and the UI may still hold the level it replaced.
                if (levelFrames == WeighAtFrame && _starts == startsSeen && startsSeen > weighed)
                {
                    weighed = startsSeen;
                    OnLevelStart();
                }
            }
            HeapAtEnd = FullHeap();
        }
        finally
        {
            EventManager.OnSceneStart -= OnStart;
            EventManager.OnWin -= OnWin;
            EventManager.OnLose -= OnLose;
        }
    }

    private void PlanLevel(out int restartAt)
    {
        double roll = _random.NextDouble();
        _bot.Careless = roll < 0.25;
        // One level in ten is given up part-way, to exercise the restart path.
        restartAt = roll > 0.9 ? 120 + _random.Next(600) : -1;
        // Half the levels are steered by dragging, a quarter by the keys and a quarter by a gamepad.
        double steer = _random.NextDouble();
        _bot.Steering = steer < 0.5 ? AutoplayBot.Steer.Drag : steer < 0.75 ? AutoplayBot.Steer.Keys : AutoplayBot.Steer.Gamepad;
        _playedBy[(int)_bot.Steering]++;
    }

    private void OnLevelStart()
    {
        var now = new LevelSnapshot(_startObjects, _startHandlers, FullHeap());
        if (_starts == 1)
        {
            HeapAtStart = now.Heap;
            ObjectsAtFirstStart = now.Objects;
            HandlersAtFirstStart = now.Handlers;
        }
        ObjectsAtLastStart = now.Objects;
        HandlersAtLastStart = now.Handlers;
        MaxObjectsAtStart = Math.Max(MaxObjectsAtStart, now.Objects);

        int scene = _engine.ActiveScene.BuildIndex;
        _byLevel[scene] = _byLevel.TryGetValue(scene, out var seen)
            ? seen with { Second = seen.Starts == 1 ? now : seen.Second, Last = now, Starts = seen.Starts + 1 }
            : new LevelStarts(now, now, now, 1);
    }

    private static string Handlers()
    {
        var (sceneStart, gameStart, win, lose, sceneEnd) = EventManager.HandlerCounts();
        int firstClick = Actions.OnFirstClick?.GetInvocationList().Length ?? 0;
        // This run's own three listeners are left out, so the figures are the game's.
        return $"OnSceneStart {sceneStart - 1}, OnGameStart {gameStart}, OnWin {win - 1}, OnLose {lose - 1}, OnSceneEnd {sceneEnd}, OnFirstClick {firstClick}";
    }

    private static long FullHeap()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    public string Report()
    {
        var sb = new StringBuilder();
        sb.AppendLine(CultureInfo.InvariantCulture, $"levels played {_starts}, ended {LevelsEnded}: won {_wins}, lost {_losses}, restarted {_restarts} (stuck {_stuck})");
        sb.AppendLine(CultureInfo.InvariantCulture, $"steered by dragging {PlayedBy(AutoplayBot.Steer.Drag)} (won {WonBy(AutoplayBot.Steer.Drag)}), by the keys {PlayedBy(AutoplayBot.Steer.Keys)} (won {WonBy(AutoplayBot.Steer.Keys)}), by a gamepad {PlayedBy(AutoplayBot.Steer.Gamepad)} (won {WonBy(AutoplayBot.Steer.Gamepad)})");
        sb.AppendLine(CultureInfo.InvariantCulture, $"frames {Frames}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"errors logged {_engine.Log.ErrorCount}, warnings {_engine.Log.WarningCount}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"handlers at the first level start: {HandlersAtFirstStart}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"handlers at the last level start:  {HandlersAtLastStart}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"live scene objects at level start: first {ObjectsAtFirstStart}, last {ObjectsAtLastStart}, most {MaxObjectsAtStart}");
        sb.AppendLine(CultureInfo.InvariantCulture, $"managed heap after a full collection: first level start (cold) {HeapAtStart / 1024} KiB, end {HeapAtEnd / 1024} KiB ({Percent(HeapAtStart, HeapAtEnd)})");

        var repeated = _byLevel.OrderBy(p => p.Key).Where(p => p.Value.Starts > 1).ToList();
        sb.AppendLine(CultureInfo.InvariantCulture, $"the same level at its first and last start ({repeated.Count} levels started more than once):");
        foreach (var (scene, l) in repeated)
        {
            string objects = l.First.Objects == l.Last.Objects ? $"objects {l.Last.Objects} (flat)" : $"objects {l.First.Objects} -> {l.Last.Objects}";
            string handlers = l.First.Handlers == l.Last.Handlers ? "handlers flat" : $"handlers {l.First.Handlers} -> {l.Last.Handlers}";
            sb.AppendLine(CultureInfo.InvariantCulture, $"  scene {scene}: {l.Starts} starts, {objects}, {handlers}, heap from the second start {l.Second.Heap / 1024} KiB -> {l.Last.Heap / 1024} KiB ({Percent(l.Second.Heap, l.Last.Heap)})");
        }
        var growths = repeated.Where(p => p.Value.Starts > 2)
            .Select(p => (Scene: p.Key, Growth: (p.Value.Last.Heap - p.Value.Second.Heap) * 100.0 / p.Value.Second.Heap))
            .OrderBy(g => g.Growth).ToList();
        if (growths.Count > 0)
        {
            var worst = growths[^1];
            sb.AppendLine(FormattableString.Invariant(
                $"heap growth, the same level from its second to its last start: median {growths[growths.Count / 2].Growth:+0.0;-0.0;0.0} %, largest {worst.Growth:+0.0;-0.0;0.0} % (scene {worst.Scene})"));
        }
        return sb.ToString().TrimEnd();
    }

    private static string Percent(long from, long to) =>
        from == 0 ? "0.0 %" : FormattableString.Invariant($"{(to - from) * 100.0 / from:+0.0;-0.0;0.0} %");
}
