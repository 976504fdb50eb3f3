using RicochetRun.Platform.Physics;

namespace RicochetRun.Game.Tests.Combat;

/// <summary>
/// A small fight for one test: the managers, a runner with its shield (followers on request) and the bullet
/// template, built with the same builders as the demo scene; a test adds its own objects through the build callback.
/// </summary>
public sealed class CombatScene
{
    public GameWorld W { get; private set; } = null!;
    public CombatDemo.RunnerRig Runner { get; private set; } = null!;
    public SceneObject BulletTemplate { get; private set; } = null!;
    public ShieldScaleController Charge { get; private set; } = null!;
    public CpiState Cpi { get; private set; } = null!;
    public Transform Holder { get; private set; } = null!;

    public Engine Engine { get; private set; } = null!;

    public static CombatScene Build(Action<Engine, CombatScene>? extra = null, bool followers = false, Vec3? runnerAt = null, float shieldHealth = 100f)
    {
        var s = new CombatScene();
        s.W = GameWorld.Of(e =>
        {
            s.Engine = e;
            var managers = CombatDemo.BuildManagers(bulletHitDamage: 5f);
            s.Charge = managers.GetComponent<ShieldScaleController>()!;
            s.Runner = CombatDemo.BuildRunner(runnerAt ?? Vec3.Zero, withFollowers: followers, withCamera: false);
            s.Runner.Player._shieldHealth = shieldHealth;
            s.BulletTemplate = CombatTemplates.CreateBullet();
            s.Cpi = managers.AddComponent<CpiState>();
            s.Cpi._bullet = s.BulletTemplate;
            s.Cpi._leftShield = s.Runner.LeftShield.Transform;
            s.Cpi._midShield = s.Runner.MidShield.Transform;
            s.Cpi._rightShield = s.Runner.RightShield.Transform;
            s.Holder = new SceneObject("Bullets").Transform;
            extra?.Invoke(e, s);
        }).Started();
        Assert.Empty(s.W.Errors); // a scene that failed to build would make every later check meaningless
        return s;
    }

    /// <summary>A live bullet at <paramref name="at"/>, as an enemy fires it.</summary>
    public Bullet Fire(Vec3 at) => Engine.Instantiate(BulletTemplate, at, Quaternion.Identity, Holder).GetComponent<Bullet>()!;

    public T Shooter<T>(SceneObject template, Vec3 at) where T : ShooterEnemy => CombatTemplates.PlaceShooter<T>(Engine, template, at, Holder);

    public int LiveBullets => Engine.FindObjectsOfType<Bullet>().Count(b => !b.IsDestroyRequested);

    /// <summary>How many times the per-frame tracing line <paramref name="line"/> was logged (at debug, where such lines go).</summary>
    public int LogCount(string line) => W.Log.Messages(LogLevel.Debug).Count(m => m == line);

    /// <summary>Raises the level's first press, as the runner does.</summary>
    public static void FirstPress() => Actions.OnFirstClick?.Invoke();

    public static Vec3 Velocity(Bullet b) => b._rb.Velocity;

    public static bool Kinematic(IDestroyable d) => d.ObjectRb.IsKinematic;

    public static Rigidbody Body(Component c) => c.GetComponent<Rigidbody>()!;
}
