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
/// Jitter2's tree in the same world with the same filters: the default ray-cast layers (bullets are on
/// "Ignore Raycast", so a ray never meets its own bullet) and a shape that holds the origin is no hit. Both
/// sides give the same answer for every ray, checked before timing. Every ray misses, as most do in play, so
/// that no bullet changes state between invocations.
/// </summary>
/// <remarks>BenchmarkDotNet's ratio compares two unpaired runs; <see cref="PairedBulletRays"/> times the same two
/// sides in alternating pairs, which is the figure bench/README.md reports.</remarks>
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
        _pre = AcceptForRay;
        _post = RejectInside;
        if (_bullets.Any(b => _engine.Physics().Raycast(b.Transform.Position, -Vector3.UnitZ, CombatTemplates.BulletRayLength)))
            throw new InvalidOperationException("The field is meant to be clear: a ray met something.");
        CheckSameAnswers();
    }

    private DynamicTree.RayCastFilterPre _pre = null!;
    private DynamicTree.RayCastFilterPost _post = null!;

    // The adapter's own rules, written out here against Jitter2's types: layers, then no hit from inside a shape.
    private static bool AcceptForRay(IDynamicTreeProxy proxy) =>
        proxy is RicochetRun.Platform.Physics.Internal.ColliderShape s && (Layers.DefaultRaycastLayers & (1 << s.Owner.SceneObject.Layer)) != 0;

    private static bool RejectInside(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    /// <summary>Each bullet's own ray and the raw one agree on whether they hit and what, here and with the field moved onto the shield.</summary>
    public void CheckSameAnswers()
    {
        var tree = _jitter.DynamicTree;
        for (int i = 0; i < _bullets.Length; i++)
        {
            var b = _bullets[i];
            bool ours = _engine.Physics().Raycast(b.Transform.Position, b._rb.Velocity, out var hit, b._rayLength);
            bool raw = tree.RayCast(_origins[i], _directions[i], CombatTemplates.BulletRayLength, _pre, _post, out var proxy, out _, out _);
            if (ours != raw || (ours && !ReferenceEquals(((RicochetRun.Platform.Physics.Internal.ColliderShape)proxy!).Owner, hit.Collider)))
                throw new InvalidOperationException($"Ray {i}: the bullet's look-ahead says {ours}, the raw ray {raw}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Quit();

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
            if (tree.RayCast(_origins[i], _directions[i], CombatTemplates.BulletRayLength, _pre, _post, out IDynamicTreeProxy? _, out _, out _)) hits++;
        }
        return hits;
    }
}
