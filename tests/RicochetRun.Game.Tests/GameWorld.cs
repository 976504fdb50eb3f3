using RicochetRun.Tests;

namespace RicochetRun.Game.Tests;

/// <summary>
/// An engine running game scenes for one test, with a memory log and a fresh data directory. Disposing it quits the
/// game and removes the data directory, unless the test brought its own; a world the test leaves undisposed is
/// disposed when the test ends (<see cref="EndGamesAfterEachTestAttribute"/>).
/// </summary>
public sealed class GameWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    private static readonly List<GameWorld> Live = [];

    private static GameWorld? _previous;

    private readonly bool _ownsDirectory;

    public GameWorld(SceneBuildList scenes, DataDirectory? dataDirectory = null, int seed = 0)
    {
        // Singletons and the event hub are static: end the last test's game first, as quitting the
        // application would, so that none of its instances or handlers leak into this one.
        EndPrevious();
        _ownsDirectory = dataDirectory is null;
        DataDirectory = dataDirectory ?? DataDirectory.CreateTemporary();
        Engine = new Engine(new EngineOptions
        {
            Scenes = scenes,
            DataDirectory = DataDirectory,
            Seed = seed,
            LogSinks = [Log],
            AsyncLoadFrames = 4,
        });
        _previous = this;
        Live.Add(this);
    }

    /// <summary>Quits the last test's game, for fixtures that make an engine of their own.</summary>
    public static void EndPrevious()
    {
        _previous?.Engine.Quit();
        _previous = null;
    }

    /// <summary>A build of the given scene builders, named scene0, scene1, …</summary>
    public static GameWorld Of(params Action<Engine>[] scenes) =>
        new(new SceneBuildList(scenes.Select((b, i) => new SceneDefinition($"scene{i}", b))));

    public Engine Engine { get; }

    public DataDirectory DataDirectory { get; }

    public MemoryLogSink Log { get; } = new();

    public GameWorld Started(int buildIndex = 0)
    {
        Engine.Start(buildIndex);
        Engine.RunFrame(Frame);
        return this;
    }

    public void Frames(int n) => Engine.RunFrames(n, Frame);

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="limit"/> frames.</summary>
    public int FramesUntil(Func<bool> done, int limit = 2000)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done()) return i;
            Engine.RunFrame(Frame);
        }
        throw new Xunit.Sdk.XunitException($"condition not met within {limit} frames");
    }

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);

    /// <summary>Presses and releases the pointer on the middle of <paramref name="button"/>, over two frames, as a player does.</summary>
    public void Click(Button button)
    {
        var at = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        Engine.RunFrame(Frame, ScriptedInput.Press(at.X, at.Y));
        Engine.RunFrame(Frame, ScriptedInput.Release(at.X, at.Y));
    }

    /// <summary>Disposes every world made since the last call, the latest first (it may share the data directory of an earlier one).</summary>
    public static void DisposeAll()
    {
        for (int i = Live.Count - 1; i >= 0; i--) Live[i].Dispose();
    }

    public void Dispose()
    {
        Live.Remove(this);
        if (_previous == this) _previous = null;
        Engine.Quit();
        if (_ownsDirectory) TempDirectory.Remove(DataDirectory.Path);
    }
}
