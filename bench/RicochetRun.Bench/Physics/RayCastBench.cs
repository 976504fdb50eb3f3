using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Jitter2.LinearMath;
using RicochetRun.Platform;
using RicochetRun.Platform.Physics;

namespace RicochetRun.Bench.Physics;

/// <summary>
/// One look-ahead ray (a bullet's: 0.6 m along its velocity) through our adapter against Jitter2's own
/// <c>DynamicTree.RayCast</c> on the same world: 2,000 static boxes and 1,000 small moving bodies.
/// Each invocation casts the same 1,000 rays; the figures are per ray. Goal: adapter ≤ 1.1 × raw.
/// </summary>
[MemoryDiagnoser]
public class RayCastBench
{
    private const int Rays = 1000;
    private const float LookAhead = 0.6f;

    private Engine _engine = null!;
    private PhysicsWorld _physics = null!;
    private DynamicTree _tree = null!;
    private readonly Vector3[] _origins = new Vector3[Rays];
    private readonly Vector3[] _directions = new Vector3[Rays];

    [GlobalSetup]
    public void Setup()
    {
        (_engine, var movers) = PhysicsBenchWorlds.RayField();
        _physics = _engine.Physics();
        _tree = _physics.JitterWorld.DynamicTree;
        // Rays start at the moving bodies' places (just outside them) and look along a heading, as bullets do.
        for (int i = 0; i < Rays; i++)
        {
            var v = movers[i].Velocity;
            var dir = v.LengthSquared() > 0 ? Vector3.Normalize(v) : Vector3.UnitZ;
            _origins[i] = movers[i].Position + dir * 0.11f;
            _directions[i] = dir;
        }
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Rays)]
    public int Raw()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
        {
            var o = new JVector(_origins[i].X, _origins[i].Y, _origins[i].Z);
            var d = new JVector(_directions[i].X, _directions[i].Y, _directions[i].Z);
            if (_tree.RayCast(o, d, LookAhead, null, null, out _, out _, out _)) hits++;
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int Adapter()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
        {
            if (_physics.Raycast(_origins[i], _directions[i], out _, LookAhead)) hits++;
        }
        return hits;
    }
}
