using RicochetRun.Platform.Animation;
using RicochetRun.Platform.Physics;
using TolvGames.InputSystem;

/// <summary>
/// The fight on its own (<c>--scene combat-demo</c>): a runner with a three-piece shield and two followers
/// runs at two single-shot and two burst shooters, past a side wall that turns bullets back in, into a
/// breakable wall.
/// </summary>
public static class CombatDemo
{
    public const string Name = "combat-demo";

    public const float RunnerSpeed = 5f;
    public const float SideWallX = 3f;
    public const float BreakableWallZ = 60f;

    public static void Build(Engine engine)
    {
        var managers = BuildManagers();
        var runner = BuildRunner(new Vec3(0, 0, 0));
        var bullet = CombatTemplates.CreateBullet();

        var cpi = managers.AddComponent<CpiState>();
        cpi._bullet = bullet;
        cpi._leftShield = runner.LeftShield.Transform;
        cpi._midShield = runner.MidShield.Transform;
        cpi._rightShield = runner.RightShield.Transform;

        BuildGround(200f);
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0.9f, 0f);
        var holder = new SceneObject("Bullets").Transform;

        var enemy = CombatTemplates.CreateEnemy(bullet);
        var burst = CombatTemplates.CreateBurstEnemy(bullet);
        // On the runner's line: the middle piece sends their bullets straight back at them.
        CombatTemplates.PlaceShooter<Enemy>(engine, enemy, new Vec3(0, 0, 30), holder);
        CombatTemplates.PlaceShooter<BurstEnemy>(engine, burst, new Vec3(-0.2f, 0, 44), holder);
        // Wide of the shield: its bullets get past it to the follower on that side.
        CombatTemplates.PlaceShooter<Enemy>(engine, enemy, new Vec3(1.9f, 0, 36), holder);
        // On the right piece: bullets go out to the side wall and come back in across the track.
        CombatTemplates.PlaceShooter<BurstEnemy>(engine, burst, new Vec3(1f, 0, 52), holder);

        BuildSideWall("SideWall", new Vec3(SideWallX, 1f, 43f), new Vec3(0.3f, 2f, 26f));

        var wall = engine.Instantiate(CombatTemplates.CreateBreakableWall(), new Vec3(0, 0, BreakableWallZ), Quaternion.Identity, null);

        var director = new SceneObject("DemoDirector").AddComponent<CombatDemoDirector>();
        director._runner = runner.Movement;
        director._wall = wall.GetComponent<BreakableWall>()!;
    }

    /// <summary>The singletons the fight reads: effect hooks, input and the shield's charge.</summary>
    public static SceneObject BuildManagers(float bulletHitDamage = 5f)
    {
        var managers = new SceneObject("Managers");
        managers.AddComponent<AnimationController>();
        managers.AddComponent<ParticleController>();
        managers.AddComponent<InputManager>();
        managers.AddComponent<ShieldScaleController>()._bulletHitDamage = bulletHitDamage;
        return managers;
    }

    /// <summary>What <see cref="BuildRunner"/> made.</summary>
    public sealed record RunnerRig(Player Player, PlayerMovementHoldExample Movement, Shield LeftShield, MidShield MidShield, Shield RightShield, Transform Crowd, Civil[] Followers);

    /// <summary>
    /// The runner with its shield in front and a crowd behind. Each shield piece has its own kinematic body, so
    /// that a bullet's ray reports the piece (and its reflector), not the runner.
    /// </summary>
    public static RunnerRig BuildRunner(Vec3 position, bool withFollowers = true, bool withCamera = true)
    {
        var root = new SceneObject("Runner");
        root.Transform.Position = position;
        var player = root.AddComponent<Player>();
        player._shieldHealth = 100f;
        player._colliderSizeConstant = 50f;
        player._borderClampConstant = 0.01f;
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 0.35f;
        body.Height = 1.8f;
        body.Center = new Vec3(0, 0.9f, 0);
        var movement = root.AddComponent<PlayerMovementHoldExample>();
        movement.verticalSpeed = RunnerSpeed;
        movement.inputSensivity = 1f;
        movement.mobileSensivity = 1f;
        movement.borderClampValue = 2f;
        // The limbs stay out of ray casts: bullets meet the shield and the body capsule, never an arm.
        var rig = LiveChild(root, "Rig", Vec3.Zero, Vec3.One);
        HumanoidBuilder.Build(rig, new HumanoidStyle { Layer = Layers.IgnoreRaycast, Clips = CharacterClips.All });
        movement._anim = rig.GetComponent<Animator>()!;

        var shieldMaterial = new Material(new Rgba(0.55f, 0.85f, 1f, 0.8f), "Glass");
        var left = ShieldPiece(root, "LeftShield", new Vec3(-1.05f, 1f, 1.0f), new Vec3(0.9f, 1.6f, 0.15f), shieldMaterial).AddComponent<Shield>();
        var mid = ShieldPiece(root, "MidShield", new Vec3(0, 1f, 1.2f), new Vec3(1.2f, 1.6f, 0.15f), shieldMaterial).AddComponent<MidShield>();
        var right = ShieldPiece(root, "RightShield", new Vec3(1.05f, 1f, 1.0f), new Vec3(0.9f, 1.6f, 0.15f), shieldMaterial).AddComponent<Shield>();

        var crowd = LiveChild(root, "Crowd", Vec3.Zero, Vec3.One).Transform;
        var followers = new List<Civil>();
        if (withFollowers)
        {
            var template = CombatTemplates.CreateFollower();
            foreach (var at in new[] { new Vec3(-0.6f, CombatTemplates.PivotHeight, -1.4f), new Vec3(1.9f, CombatTemplates.PivotHeight, -1.6f) })
            {
                var f = root.Engine!.Instantiate(template, crowd);
                f.Transform.LocalPosition = at;
                followers.Add(f.GetComponent<Civil>()!);
            }
        }

        if (withCamera)
        {
            var cam = LiveChild(root, "Camera", new Vec3(0, 7f, -9f), Vec3.One);
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>().FieldOfView = 55f;
            cam.Transform.LookAt(root.Transform.Position + new Vec3(0, 0, 10f));
        }
        return new RunnerRig(player, movement, left, mid, right, crowd, [.. followers]);
    }

    /// <summary>A wall beside the track that turns bullets back towards the runner's side.</summary>
    public static Wall BuildSideWall(string name, Vec3 centre, Vec3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = centre;
        o.Transform.LocalScale = size;
        o.AddComponent<BoxCollider>();
        var r = o.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(new Rgba(0.75f, 0.78f, 0.85f));
        return o.AddComponent<Wall>();
    }

    public static SceneObject BuildGround(float length)
    {
        var ground = new SceneObject("Track");
        ground.Transform.LocalScale = new Vec3(8f, 0.2f, length);
        ground.Transform.Position = new Vec3(0, -0.1f, length / 2 - 10f);
        ground.AddComponent<BoxCollider>();
        var r = ground.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(new Rgba(0.55f, 0.6f, 0.7f));
        r.CastShadows = false;
        return ground;
    }

    private static SceneObject ShieldPiece(SceneObject runner, string name, Vec3 at, Vec3 size, Material material)
    {
        var piece = LiveChild(runner, name, at, size);
        var rb = piece.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        piece.AddComponent<BoxCollider>();
        var r = piece.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        r.CastShadows = false;
        return piece;
    }

    private static SceneObject LiveChild(SceneObject parent, string name, Vec3 localPosition, Vec3 localScale)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = localScale;
        return o;
    }

}
