/*
 * Measures the clone-and-remove cost by two routes that share one engine and one template:
 * BenchmarkDotNet's harness, and a plain loop started from the command line. Both time the same
 * clone step, which needs the started engine and the template that the set-up leaves in the
 * fields. The loop has no harness behind it, so it runs the set-up itself.
 */
using BenchmarkDotNet.Attributes;
using RicochetRun.Platform;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Scenes;

namespace RicochetRun.Bench;

/// <summary>Cloning a 10-object template with 3 components per object, and removing the clones again.</summary>
[MemoryDiagnoser]
public class CloneBench
{
    private Engine _engine = null!;
    private SceneObject _template = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { Scenes = new SceneBuildList([new SceneDefinition("bench", _ => { })]) });
        _engine.Start();
        _engine.RunFrame(1f / 60f);
        _template = SceneObject.CreateTemplate("root");
        var parent = _template;
        // The parent moves on with each object, so the ten form a chain ten deep, not nine
        // children beside each other: part1 hangs under the root, part2 under part1, down to
        // part9.
        for (int i = 0; i < 10; i++)
        {
            var o = i == 0 ? _template : SceneObject.CreateTemplate("part" + i);
            if (i > 0) o.Transform.SetParent(parent.Transform);
            o.AddComponent<PartA>().Speed = i;
            o.AddComponent<PartB>().Target = _template.Transform;
            o.AddComponent<PartC>().Values = [1, 2, 3];
            parent = o;
        }
    }

    /// <summary>
    /// A constant because the attribute below needs one; the loop divides by it too, so both routes
    /// report per clone.
    /// </summary>
    private const int ClonesPerFrame = 100;

    /// <summary>Clones 100 copies, then one frame removes them; the frame's share is included, per clone.</summary>
    [Benchmark(OperationsPerInvoke = ClonesPerFrame)]
    public void Clone()
    {
        for (int i = 0; i < ClonesPerFrame; i++) _engine.Destroy(_engine.Instantiate(_template));
        _engine.RunFrame(1f / 60f);
    }

    /// <summary><c>clones</c>: the same clone and removal in a plain loop (for a profiler), with its mean per clone, in rounds.</summary>
    public static int Loop(string[] args)
    {
        int rounds = Levels.LevelBench.IntArg(args, "--rounds", 5);
        int frames = Levels.LevelBench.IntArg(args, "--frames", 2000);
        var bench = new CloneBench();
        bench.Setup();
        // An untimed pass as long as a round, so that JIT work and first-use costs stay out of
        // round 1.
        for (int i = 0; i < frames; i++) bench.Clone();
        for (int r = 0; r < rounds; r++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) bench.Clone();
            var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(start);
            // With the default 2000 frames, a round of one second is 1,000,000 / 2000 / 100 = 5.00
            // µs.
            Console.WriteLine($"round {r + 1}: {elapsed.TotalMicroseconds / frames / ClonesPerFrame:F2} µs a clone with its removal");
        }
        return 0;
    }

    public sealed class PartA : Behaviour
    {
        public float Speed;
        public string Label = "a";
    }

    public sealed class PartB : Behaviour
    {
        public Transform? Target;
        public PartA? Sibling;
    }

    public sealed class PartC : Behaviour
    {
        public int[] Values = [];
        public bool Flag;
    }
}
