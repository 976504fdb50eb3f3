using RicochetRun.Platform.Input;
using RicochetRun.Platform.Logging;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Routines.Internal;
using RicochetRun.Platform.Scenes;
using RicochetRun.Platform.Storage;
using RicochetRun.Platform.Time;

namespace RicochetRun.Platform;

/// <summary>What an <see cref="Engine"/> is made with.</summary>
public sealed class EngineOptions
{
    public required SceneBuildList Scenes { get; init; }

    /// <summary>Where preferences and saves live; null keeps preferences in memory only.</summary>
    public DataDirectory? DataDirectory { get; init; }

    /// <summary>Seed of <see cref="Engine.Random"/>; the same seed replays the same game.</summary>
    public int Seed { get; init; }

    /// <summary>Frames an asynchronous scene load takes from progress 0 to 1 (at least one).</summary>
    public int AsyncLoadFrames { get; init; } = 8;

    /// <summary>Extra log sinks (the program adds stderr and the log file, tests a memory sink).</summary>
    public IReadOnlyList<ILogSink> LogSinks { get; init; } = [];
}

/// <summary>
/// Runs scenes: owns the objects, the frame order, time, input, routines, scene loading, preferences and
/// the log. One engine runs on one thread; <see cref="Current"/> is the engine of the calling thread.
/// </summary>
/// <remarks>
/// One frame, in order (<see cref="BeginFrame"/> runs 1–8, the host draws, <see cref="EndFrame"/> runs 10):
/// 1 time; 2 a due scene load; 3 the input snapshot becomes current; 4 <c>Start</c> of behaviours not yet
/// started; 5 fixed steps (<c>FixedUpdate</c>, modules' physics step and trigger entries, routines waiting for
/// the fixed step); 6 taps; 7 <c>Update</c>, routines due this frame, modules' after-update (tweens);
/// 8 <c>LateUpdate</c>; 10 end-of-frame routines, then pending and due delayed destruction.
/// </remarks>
public sealed partial class Engine
{
    [ThreadStatic] private static Engine? _current;

    private readonly List<IEngineModule> _modules = [];

    public Engine(EngineOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.Scenes.Count == 0) throw new ArgumentException("The build holds no scene.", nameof(options));
        Options = options;
        Scenes = options.Scenes;
        Log = new EngineLog { FrameSource = () => Time.FrameCount };
        foreach (var sink in options.LogSinks) Log.AddSink(sink);
        Random = new Random(options.Seed);
        DataDirectory = options.DataDirectory;
        if (DataDirectory is not null && !DataDirectory.TryEnsureExists())
        {
            Log.Warning($"Data directory {DataDirectory.Path} cannot be created; nothing will be saved.");
            SaveProblems.Report("data directory", "the data folder cannot be made");
        }
        Preferences = DataDirectory is null ? new Preferences(Log) : new Preferences(DataDirectory, Log, SaveProblems);
        Routines = new RoutineScheduler(this);
        _persistentScene = new Scene("DontDestroyOnLoad", -1);
        _activeScene = new Scene("(none)", -1);
        _current = this;
    }

    /// <summary>The engine running on this thread (the last one created or made current here).</summary>
    public static Engine? Current => _current;

    /// <summary>Makes this engine the one that <c>new SceneObject(…)</c> and static helpers use on this thread.</summary>
    public void MakeCurrent() => _current = this;

    public EngineOptions Options { get; }

    public SceneBuildList Scenes { get; }

    public GameTime Time { get; } = new();

    public InputState Input { get; } = new();

    public EngineLog Log { get; }

    public Random Random { get; }

    public DataDirectory? DataDirectory { get; }

    public Preferences Preferences { get; }

    /// <summary>What keeps progress from being saved right now, reported by every store, for the on-screen notice.</summary>
    public SaveProblems SaveProblems { get; } = new();

    internal RoutineScheduler Routines { get; }

    /// <summary>Rises whenever any transform of this engine changes; physics resyncs bodies only when it has moved.</summary>
    internal int TransformVersion { get; private set; }

    internal void NoteTransformChanged() => TransformVersion++;

    /// <summary>True once <see cref="Quit"/> has run; the host stops its loop.</summary>
    public bool IsQuitting { get; private set; }

    /// <summary>The module of type <typeparamref name="T"/>, made and added on first use.</summary>
    public T GetOrAddModule<T>() where T : class, IEngineModule, new()
    {
        foreach (var m in _modules)
        {
            if (m is T t) return t;
        }
        var created = new T();
        if (created is IEngineAware aware) aware.Attach(this);
        _modules.Add(created);
        return created;
    }

    public T? GetModule<T>() where T : class, IEngineModule
    {
        foreach (var m in _modules)
        {
            if (m is T t) return t;
        }
        return null;
    }

    public void AddModule(IEngineModule module)
    {
        if (module is IEngineAware aware) aware.Attach(this);
        _modules.Add(module);
    }

    /// <summary>
    /// Runs <c>OnApplicationQuit</c> on every live behaviour, then disables and destroys every object
    /// (persistent ones included).
    /// </summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        MakeCurrent();
        var all = new List<Behaviour>();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed) continue;
            foreach (var c in o.ComponentList)
            {
                if (c is Behaviour { ReceivesHooks: true } b) all.Add(b);
            }
        }
        foreach (var b in all) Guard(b, "OnApplicationQuit", static x => x.InvokeApplicationQuit());
        var roots = new List<SceneObject>(_activeScene.RootObjects);
        roots.AddRange(_persistentScene.RootObjects);
        RemoveTrees(roots);
        FlushDestroyed();
        foreach (var m in _modules)
        {
            try
            {
                m.Quit();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"quitting {m.GetType().Name}");
            }
        }
        Log.Info("Quit");
    }
}

/// <summary>A module that needs its engine when it is added.</summary>
public interface IEngineAware
{
    void Attach(Engine engine);
}
