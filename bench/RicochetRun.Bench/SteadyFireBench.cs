using System.Numerics;
using BenchmarkDotNet.Attributes;
using RicochetRun.Platform;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Scenes;

namespace RicochetRun.Bench;

/// <summary>
/// Allocations of steady fire: a standing runner with its shield under the fire of two single-shot and two
/// burst shooters that cannot die, so that bullets are fired, reflected, spent and removed at a steady rate.
/// <see cref="FixedStep"/> is one frame of exactly one fixed step; <see cref="BulletSpawnAndRemoval"/> is what
/// one bullet costs to clone and remove, so that the remainder per step is what the fight itself allocates.
/// </summary>
[MemoryDiagnoser]
public class SteadyFireBench
{
    /// <summary>Bullets fired per second by the four shooters: 2 × 1/s single shots, 2 × 3 per 1.6 s in bursts.</summary>
    public const double BulletsPerSecond = 2 * 1.0 + 2 * 3 / 1.6;

    private Engine _engine = null!;
    private SceneObject _bullet = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions
        {
            Scenes = new SceneBuildList([new SceneDefinition("fire", e =>
            {
                CombatDemo.BuildManagers();
                CombatDemo.BuildRunner(Vector3.Zero, withFollowers: true, withCamera: false);
                CombatDemo.BuildGround(200f);
                _bullet = CombatTemplates.CreateBullet();
                var holder = new SceneObject("Bullets").Transform;
                var enemy = CombatTemplates.CreateEnemy(_bullet);
                var burst = CombatTemplates.CreateBurstEnemy(_bullet);
                foreach (var (template, at) in new[] { (enemy, new Vector3(0, 0, 12)), (enemy, new Vector3(0.9f, 0, 16)), (burst, new Vector3(-0.9f, 0, 14)), (burst, new Vector3(0.3f, 0, 20)) })
                {
                    var o = e.Instantiate(template, at + new Vector3(0, CombatTemplates.PivotHeight, 0), Quaternion.Identity, null);
                    o.GetComponent<ShooterEnemy>()!._bulletHolder = holder;
                    o.GetComponent<Health>()!.health = int.MaxValue;
                }
            })]),
        });
        _engine.Start();
        _engine.RunFrame(GameStep);
        Actions.OnFirstClick?.Invoke();
        // Past the first lifetimes and removals, into the steady state.
        for (int i = 0; i < 600; i++) _engine.RunFrame(GameStep);
    }

    private const float GameStep = 0.02f;

    [Benchmark]
    public void FixedStep() => _engine.RunFrame(GameStep);

    [Benchmark]
    public void BulletSpawnAndRemoval()
    {
        _engine.Destroy(_engine.Instantiate(_bullet, new Vector3(50, 1, 50), Quaternion.Identity, null));
        _engine.RunFrame(0f);
    }
}
