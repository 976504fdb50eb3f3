using RicochetRun.Platform.Scenes;
using RicochetRun.Platform.Time;

namespace RicochetRun.Platform.Tests;

/// <summary>An engine running one empty scene at a fixed frame of one physics step, for fixtures built in code.</summary>
public static class TestEngines
{
    public const float Step = GameTime.FixedDeltaTime;

    public static Engine Create(int seed = 0)
    {
        var engine = new Engine(new EngineOptions
        {
            Scenes = new SceneBuildList([new SceneDefinition("fixture", _ => { })]),
            Seed = seed,
        });
        engine.Start();
        engine.RunFrame(Step);
        return engine;
    }

    /// <summary>Runs frames of exactly one fixed step each.</summary>
    public static void Steps(this Engine engine, int count)
    {
        for (int i = 0; i < count; i++) engine.RunFrame(Step);
    }
}
