using RicochetRun.Platform.Animation;
using RicochetRun.Platform.Physics;

/// <summary>
/// The spawn templates of the fight: the bullet, the two shooters, a follower and the breakable wall.
/// Levels and tests clone them; each call builds a fresh template, so a test that tunes one touches no other.
/// </summary>
public static class CombatTemplates
{
    public const float BulletSpeed = 12f;

    /// <summary>Longer than a step of a bullet plus a step of the runner towards it, so nothing is skipped.</summary>
    public const float BulletRayLength = 0.5f;

    /// <summary>Two hit points: a bullet survives one reflection and flies back at the shooters.</summary>
    public const int BulletHealth = 2;

    /// <summary>Height of a character's root above its feet: the middle of its body.</summary>
    public const float PivotHeight = 0.9f;

    /// <summary>Height of the shooters' fire point above their feet, at chest height.</summary>
    public const float GunHeight = 1.2f;

    public static readonly Rgba BulletColor = new(1f, 0.85f, 0.2f);
    public static readonly Rgba ReflectedColor = new(0.2f, 0.95f, 1f);
    public static readonly Rgba EnemyColor = new(0.85f, 0.25f, 0.3f);
    public static readonly Rgba BurstEnemyColor = new(0.6f, 0.25f, 0.85f);
    public static readonly Rgba FollowerColor = new(0.3f, 0.75f, 0.35f);
    public static readonly Rgba DeadColor = new(0.35f, 0.35f, 0.38f);
    public static readonly Rgba WallPieceColor = new(0.95f, 0.6f, 0.25f);

    private static readonly Material GunMaterial = new(new Rgba(0.15f, 0.15f, 0.18f));

    public static SceneObject CreateBullet()
    {
        var root = SceneObject.CreateTemplate("Bullet");
        // Bullets see past one another: their own look-ahead ignores this layer.
        root.Layer = Layers.IgnoreRaycast;
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;
        var collider = root.AddComponent<SphereCollider>();
        collider.IsTrigger = true;
        collider.Radius = 0.12f;
        var health = root.AddComponent<Health>();
        health.health = BulletHealth;

        var visual = Child(root, "Visual", Vec3.Zero, new Vec3(0.22f));
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Sphere;
        renderer.SharedMaterial = new Material(BulletColor, "Glow");
        renderer.CastShadows = false;

        var effect = Child(root, "HitEffect", Vec3.Zero, Vec3.One).AddComponent<ParticleSystem>();
        effect.Burst = 14;
        // One burst and no stream, so it never holds more than the burst; every bullet that hits plays its own
        // copy, and the default store of 256 particles would be made for each of them.
        effect.MaxParticles = effect.Burst;
        effect.StartColor = new Rgba(1f, 0.7f, 0.2f);
        effect.StartSize = 0.12f;

        var bullet = root.AddComponent<Bullet>();
        bullet._rb = rb;
        bullet._bulletSpeed = BulletSpeed;
        bullet._damage = 1;
        bullet._rayLength = BulletRayLength;
        bullet._lifeTime = 6f;
        bullet._targetColor = ReflectedColor with { A = 0f }; // the bullet forces it opaque itself
        bullet._renderer = renderer;
        bullet._hitParticle = effect;
        bullet._visualBullet = visual;
        return root;
    }

    public static SceneObject CreateEnemy(SceneObject bullet)
    {
        var root = CreateShooterBody("Enemy", EnemyColor, out var fire);
        var enemy = root.AddComponent<Enemy>();
        enemy._fireRate = 1f;
        WireShooter(enemy, root, fire, bullet, deadTime: 3f);
        return root;
    }

    public static SceneObject CreateBurstEnemy(SceneObject bullet)
    {
        var root = CreateShooterBody("BurstEnemy", BurstEnemyColor, out var fire);
        var enemy = root.AddComponent<BurstEnemy>();
        enemy._burstCount = 3;
        enemy._burstFireTime = 0.2f;
        enemy._burstWaitTime = 1f;
        WireShooter(enemy, root, fire, bullet, deadTime: BurstEnemy.DefaultDeadTime);
        return root;
    }

    /// <summary>A follower placed in a level: runs at the first press, one hit point.</summary>
    public static SceneObject CreateFollower()
    {
        var root = CreateCharacter("Civil", FollowerColor, out var anim);
        root.Layer = Layers.NameToLayer("Civil");
        root.AddComponent<Civil>()._animator = anim;
        return root;
    }

    /// <summary>A wall of loose blocks with a solid box, a trigger volume and an explosion point behind its face.</summary>
    public static SceneObject CreateBreakableWall(int columns = 6, int rows = 4, float block = 0.5f)
    {
        var root = SceneObject.CreateTemplate("BreakableWall");
        float width = columns * block, height = rows * block;
        // The solid box wraps the blocks a little, so that a bullet's ray meets the wall before any block.
        var solid = root.AddComponent<BoxCollider>();
        solid.Center = new Vec3(0, height / 2, 0);
        solid.Size = new Vec3(width + 0.02f, height + 0.02f, block + 0.02f);
        var volume = root.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = solid.Center;
        volume.Size = new Vec3(width + 0.4f, height + 0.2f, block + 0.6f);

        var wall = root.AddComponent<BreakableWall>();
        wall._explosionPoint = Child(root, "ExplosionPoint", new Vec3(0, height * 0.3f, -1f), Vec3.One).Transform;
        wall._explosionForce = 6f;
        wall._destroyTime = 3f;

        var material = new Material(WallPieceColor);
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                var pos = new Vec3((c + 0.5f) * block - width / 2, (r + 0.5f) * block, 0);
                var piece = Child(root, $"Piece {r},{c}", pos, new Vec3(block * 0.98f));
                var rb = piece.AddComponent<Rigidbody>();
                rb.IsKinematic = true;
                rb.Mass = 1f;
                piece.AddComponent<BoxCollider>();
                var mr = piece.AddComponent<MeshRenderer>();
                mr.SharedMaterial = material;
            }
        }
        return root;
    }

    /// <summary>Clones a shooter standing on <paramref name="feet"/>, its bullets parented under <paramref name="bulletHolder"/>.</summary>
    public static T PlaceShooter<T>(Engine engine, SceneObject template, Vec3 feet, Transform bulletHolder) where T : ShooterEnemy
    {
        var o = engine.Instantiate(template, feet + new Vec3(0, PivotHeight, 0), Quaternion.Identity, null);
        var shooter = o.GetComponent<T>()!;
        shooter._bulletHolder = bulletHolder;
        return shooter;
    }

    private static SceneObject CreateShooterBody(string name, Rgba color, out Transform firePoint)
    {
        var root = CreateCharacter(name, color, out _);
        // Shooters face the runner, down the track.
        var rig = root.Transform.Find("Rig")!;
        rig.LocalRotation = Quaternion.CreateFromAxisAngle(Vec3.UnitY, MathF.PI);
        var torso = rig.Find("Torso")!.SceneObject;
        var gun = Child(torso, "Gun", Vec3.Zero, new Vec3(0.1f, 0.12f, 0.55f));
        gun.Transform.Position = root.Transform.Position + new Vec3(0.22f, GunHeight - PivotHeight, -0.35f);
        var gr = gun.AddComponent<MeshRenderer>();
        gr.SharedMaterial = GunMaterial;
        firePoint = Child(root, "FirePoint", new Vec3(0.22f, GunHeight - PivotHeight, -0.8f), Vec3.One).Transform;
        return root;
    }

    private static void WireShooter(ShooterEnemy enemy, SceneObject root, Transform fire, SceneObject bullet, float deadTime)
    {
        enemy._bulletFireTransform = fire;
        enemy._bulletTemplate = bullet;
        enemy._checkDistanceTime = 0.25f;
        enemy._activateDistance = 22f;
        enemy._animator = root.GetComponentInChildren<Animator>()!;
        enemy._deadTime = deadTime;
    }

    /// <summary>
    /// A standing character: a kinematic body with a capsule around it, one hit point and its dead material, and
    /// under it a humanoid rig with its animator and ragdoll. The root's pivot sits at the middle of the body, so
    /// that a ray cast from a character's position along the track meets the next character's capsule.
    /// </summary>
    /// <remarks>
    /// The limbs are on "Ignore Raycast": a ray must meet the capsule on the root, which carries the character's
    /// components, not a limb, which carries none. The capsule is a trigger on a body without gravity: released at
    /// death it neither drops through the floor nor shoves the limbs, which do not know it and would collide with
    /// a solid one. The rig under it is what falls.
    /// </remarks>
    private static SceneObject CreateCharacter(string name, Rgba color, out Animator animator)
    {
        var root = SceneObject.CreateTemplate(name);
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.FreezeRotation = true;
        rb.UseGravity = false;
        rb.Mass = 60f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 0.35f;
        capsule.Height = 2 * PivotHeight;

        var rig = Child(root, "Rig", new Vec3(0, -PivotHeight, 0), Vec3.One);
        HumanoidBuilder.Build(rig, new HumanoidStyle { Body = color, Layer = Layers.IgnoreRaycast, Clips = CharacterClips.All });
        animator = rig.GetComponent<Animator>()!;

        var health = root.AddComponent<Health>();
        health.health = 1;
        health._ragdoll = rig.GetComponent<RagdollController>()!;
        health._renderer = rig.Transform.Find("Torso/" + HumanoidBuilder.MeshChildName)!.SceneObject.GetComponent<MeshRenderer>()!;
        health._deadMaterial = new Material(DeadColor) { Name = "Dead" };
        return root;
    }

    private static SceneObject Child(SceneObject parent, string name, Vec3 localPosition, Vec3 localScale)
    {
        var o = SceneObject.CreateTemplate(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = localPosition;
        o.Transform.LocalScale = localScale;
        return o;
    }
}
