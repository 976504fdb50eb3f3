using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using RicochetRun.Platform;
using RicochetRun.Platform.Animation;
using RicochetRun.Platform.Physics;

namespace RicochetRun.Bench.Physics;

/// <summary>
/// The physics step alone (sync in, Jitter2 step, write back, trigger entries) for 500 bullets, 50 ragdoll
/// characters (25 animated, 25 dead) and 200 static pieces. Each iteration is one step, so the median and
/// the percentiles are per step; the 99th percentile is printed at the end of the run.
/// </summary>
[SimpleJob(BenchmarkDotNet.Engines.RunStrategy.Monitoring, warmupCount: 200, iterationCount: MeasuredSteps, invocationCount: 1)]
[MedianColumn, MaxColumn]
public class PhysicsStepBench
{
    /// <summary>Steps measured after the warm-up (which lets the ragdolls settle and the JIT finish tiering).</summary>
    public const int MeasuredSteps = 600;

    private Engine _engine = null!;
    private PhysicsWorld _physics = null!;
    private List<Rigidbody> _bullets = null!;
    private List<Animator> _runners = null!;
    private readonly List<double> _stepMs = [];

    [GlobalSetup]
    public void Setup()
    {
        (_engine, _bullets, _runners) = PhysicsBenchWorlds.Busy();
        _physics = _engine.Physics();
    }

    [IterationSetup]
    public void Animate()
    {
        PhysicsBenchWorlds.RecycleBullets(_bullets);
        foreach (var a in _runners) a.Advance(0.02f);
    }

    [Benchmark]
    public void Step()
    {
        long start = Stopwatch.GetTimestamp();
        _physics.Step(0.02f);
        _stepMs.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    [GlobalCleanup]
    public void Report()
    {
        // Warm-up calls land in the same list: only the measured steps count.
        var measured = _stepMs.GetRange(Math.Max(0, _stepMs.Count - MeasuredSteps), Math.Min(MeasuredSteps, _stepMs.Count));
        Console.WriteLine(PhysicsStepReport.Describe(measured, _physics.BodyCount));
    }
}
