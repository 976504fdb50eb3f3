using TolvGames.InputSystem;

/// <summary>
/// The shield and its crowd on their own (<c>--scene shield-demo</c>): the runner with a half-charged shield
/// and three followers runs past shield pickups and neutral civilians to recruit, into a shooter whose bullets
/// it turns back and which it then crushes, through a breakable wall, to more civilians beyond.
/// </summary>
public static class ShieldDemo
{
    public const string Name = "shield-demo";

    public const float TrackLength = 140f;
    public const float EnemyZ = 40f;
    public const float BreakableWallZ = 56f;

    /// <summary>Off the centre line: the shield clips the wall's edge and blows it up, and the crowd runs past its side.</summary>
    public const float BreakableWallX = 2f;

    public static readonly float[] PickupZ = [8f, 14f, 30f, 64f];
    public static readonly Vec3[] CivilianAt =
    [
        new(0.4f, 0f, 11f), new(-0.9f, 0f, 19f), new(1.1f, 0f, 23f), new(3.2f, 0f, 26f),
        new(-0.3f, 0f, 62f), new(0.8f, 0f, 70f), new(-1f, 0f, 76f),
    ];

    public static void Build(Engine engine)
    {
        var runner = ShieldTemplates.BuildRunner(new ShieldTemplates.RunnerValues { ShieldHealth = 40f });
        BuildManagers(runner, CombatTemplates.CreateBullet());

        CombatDemo.BuildGround(TrackLength);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.9f, 0f);

        var follower = ShieldTemplates.CreateFollower();
        for (int i = 0; i < 3; i++)
        {
            var f = engine.Instantiate(follower, runner.Crowd);
            f.Transform.LocalPosition = runner.Formation.Slot(i);
        }

        var pickup = ShieldTemplates.CreateShieldPiece(runner.ShieldScaleUp);
        for (int i = 0; i < PickupZ.Length; i++)
        {
            float x = i % 2 == 0 ? 0f : -0.6f;
            engine.Instantiate(pickup, new Vec3(x, 0f, PickupZ[i]), Quaternion.Identity);
        }

        var civilian = ShieldTemplates.CreateNeutralCivil(runner.Crowd);
        foreach (var at in CivilianAt) engine.Instantiate(civilian, at, civilian.Transform.Rotation);

        var holder = new SceneObject("Bullets").Transform;
        var enemy = CombatTemplates.CreateEnemy(CombatTemplates.CreateBullet());
        enemy.GetComponent<Enemy>()!._fireRate = 0.8f;
        CombatTemplates.PlaceShooter<Enemy>(engine, enemy, new Vec3(0.3f, 0f, EnemyZ), holder);

        engine.Instantiate(CombatTemplates.CreateBreakableWall(columns: 4), new Vec3(BreakableWallX, 0f, BreakableWallZ), Quaternion.Identity, null);

        // Sets the run off when no hand is on the mouse; the shield's own trigger breaks the wall here.
        new SceneObject("DemoDirector").AddComponent<CombatDemoDirector>()._runner = runner.Movement;
    }

    /// <summary>The singletons the shield's scene reads; the shield's own controller comes with the runner.</summary>
    public static SceneObject BuildManagers(ShieldTemplates.ShieldRunner runner, SceneObject bullet)
    {
        var managers = new SceneObject("Managers");
        managers.AddComponent<AnimationController>();
        managers.AddComponent<ParticleController>();
        managers.AddComponent<InputManager>();
        managers.AddComponent<RicochetRun.Game.Settings.BulletColors>();
        var cpi = managers.AddComponent<CpiState>();
        cpi._bullet = bullet;
        cpi._leftShield = runner.LeftShield.Transform;
        cpi._midShield = runner.MidShield.Transform;
        cpi._rightShield = runner.RightShield.Transform;
        return managers;
    }
}
