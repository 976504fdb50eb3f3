using RicochetRun.Platform.Logging;
using RicochetRun.Platform.Scenes;
using RicochetRun.Platform.Storage;

namespace RicochetRun.Platform.Tests;

/// <summary>An engine for one test: scenes given as builders, a memory log, a fresh data directory, a fixed frame time.</summary>
public sealed class TestWorld
{
    public const float Frame = 1f / 60f;

    public TestWorld(params Action<Engine>[] scenes)
        : this(null, scenes)
    {
    }

    public TestWorld(DataDirectory? dataDirectory, params Action<Engine>[] scenes)
    {
        var defs = new List<SceneDefinition>();
        for (int i = 0; i < scenes.Length; i++) defs.Add(new SceneDefinition($"scene{i}", scenes[i]));
        if (defs.Count == 0) defs.Add(new SceneDefinition("empty", _ => { }));
        Engine = new Engine(new EngineOptions
        {
            Scenes = new SceneBuildList(defs),
            DataDirectory = dataDirectory,
            LogSinks = [Log],
            AsyncLoadFrames = 4,
        });
    }

    public Engine Engine { get; }

    public MemoryLogSink Log { get; } = new();

    /// <summary>Starts on scene 0 and runs the first frame, so its objects exist.</summary>
    public TestWorld Started()
    {
        Engine.Start();
        Engine.RunFrame(Frame);
        return this;
    }

    public void Frames(int n) => Engine.RunFrames(n, Frame);

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);
}
