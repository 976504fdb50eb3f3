using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision;
using Jitter2.LinearMath;
using RicochetRun.Platform;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Physics;
using RicochetRun.Platform.Scenes;

namespace RicochetRun.Bench;

/// <summary>
/// The look-ahead of 1,000 live bullets in one fixed step, against the same 1,000 rays cast straight into
/// Jitter2's tree in the same world. Every ray misses, as most do in play, so that both sides do the same
/// work each invocation and no bullet changes state between them. The ratio of the two means is the figure.
/// </summary>
[MemoryDiagnoser]
public class BulletRayBench
{
    public const int BulletCount = 1000;

    private Engine _engine = null!;
    private Bullet[] _bullets = [];
    private JVector[] _origins = [];
    private JVector[] _directions = [];
    private Jitter2.World _jitter = null!;

    [GlobalSetup]
    public void Setup()
    {
        var bullets = new List<Bullet>();
        _engine = new Engine(new EngineOptions
        {
            Scenes = new SceneBuildList([new SceneDefinition("bullets", e =>
            {
                CombatDemo.BuildManagers();
                CombatDemo.BuildRunner(Vector3.Zero, withFollowers: true, withCamera: false);
                CombatDemo.BuildGround(200f);
                var template = CombatTemplates.CreateBullet();
                var holder = new SceneObject("Bullets").Transform;
                for (int i = 0; i < BulletCount; i++)
                {
                    // A 20 × 50 field a metre apart, clear of the shield: each ray (0.5 m) meets nothing.
                    var at = new Vector3(-10 + i % 20, CombatTemplates.GunHeight, 6 + i / 20);
                    bullets.Add(e.Instantiate(template, at, Quaternion.Identity, holder).GetComponent<Bullet>()!);
                }
            })]),
        });
        _engine.Start();
        _engine.RunFrame(0f);
        _bullets = [.. bullets];
        foreach (var b in _bullets) b._rayLength = CombatTemplates.BulletRayLength;
        _origins = [.. _bullets.Select(b => new JVector(b.Transform.Position.X, b.Transform.Position.Y, b.Transform.Position.Z))];
        _directions = [.. _bullets.Select(_ => new JVector(0, 0, -1))];
        _jitter = PhysicsWorld.Of(_engine).JitterWorld;
        if (_bullets.Any(b => _engine.Physics().Raycast(b.Transform.Position, -Vector3.UnitZ, CombatTemplates.BulletRayLength)))
            throw new InvalidOperationException("The field is meant to be clear: a ray met something.");
    }

    [Benchmark(OperationsPerInvoke = BulletCount)]
    public void BulletRay()
    {
        var bullets = _bullets;
        for (int i = 0; i < bullets.Length; i++) bullets[i].Ray();
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = BulletCount)]
    public int RawJitterRay()
    {
        int hits = 0;
        var tree = _jitter.DynamicTree;
        for (int i = 0; i < _origins.Length; i++)
        {
            if (tree.RayCast(_origins[i], _directions[i], CombatTemplates.BulletRayLength, null, null, out IDynamicTreeProxy? _, out _, out _)) hits++;
        }
        return hits;
    }
}
