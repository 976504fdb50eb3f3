/*
 * Setup fills one scene with single-component objects and keeps the engine running, so each
 * benchmark call advances the same live scene by one frame.
 */
using BenchmarkDotNet.Attributes;
using RicochetRun.Platform;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Scenes;

namespace RicochetRun.Bench;

/// <summary>One frame with 10,000 objects, each with one behaviour that has an Update: divide by 10,000 for ns per component.</summary>
[MemoryDiagnoser]
public class FrameDispatchBench
{
    public const int ObjectCount = 10_000;

    private Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        var scenes = new SceneBuildList([new SceneDefinition("bench", _ =>
        {
            for (int i = 0; i < ObjectCount; i++) new SceneObject("o").AddComponent<Counter>();
        })]);
        _engine = new Engine(new EngineOptions { Scenes = scenes });
        _engine.Start();
        // The scene is built during the first frame, so these frames keep that cost out of the
        // measurement.
        _engine.RunFrames(3);
    }

    /// <summary>
    /// BenchmarkDotNet divides each call's figures by ObjectCount, so a 50 µs frame is reported as
    /// 5 ns.
    /// </summary>
    [Benchmark(OperationsPerInvoke = ObjectCount)]
    public void Frame() => _engine.RunFrame(1f / 60f);

    public sealed class Counter : Behaviour
    {
        public int Ticks;

        protected override void Update() => Ticks++;
    }
}
