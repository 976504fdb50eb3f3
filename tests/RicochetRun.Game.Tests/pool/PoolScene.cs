/*
 * Gives the pool tests a started engine that has already run one frame, so a test can act on live
 * objects at once. Disposing quits the engine.
 */
using SO.ObjectPoolButBetter;

namespace RicochetRun.Game.Tests.Pool;

/// <summary>A running engine with an empty scene and a second one to unload it with.</summary>
internal sealed class PoolScene : IDisposable
{
    public PoolScene(SceneDefinition? scene = null)
    {
        Engine = new Engine(new EngineOptions
        {
            Scenes = new SceneBuildList([scene ?? new SceneDefinition("t", _ => { }), new SceneDefinition("other", _ => { })]),
            LogSinks = [Log],
        });
        Engine.Start();
        Frame();
    }

    public Engine Engine { get; }

    /// <summary>
    /// Property initialisers run before the constructor body, so the sink exists when the engine
    /// options take it.
    /// </summary>
    public MemoryLogSink Log { get; } = new();

    public void Frame(InputSnapshot? input = null) => Engine.RunFrame(1f / 60f, input);

    public static SceneObject Template(string name = "Pooled")
    {
        var template = SceneObject.CreateTemplate(name);
        template.AddComponent<PoolObject>();
        return template;
    }

    public void Dispose() => Engine.Quit();
}
