using RicochetRun.Game.Economy;
using RicochetRun.Game.Settings;
using RicochetRun.Platform.Animation;
using RicochetRun.Platform.Physics;

/// <summary>
/// The runner with its shield and crowd, and what the shield meets on the track: shield pickups, neutral
/// civilians and followers. Levels and fixtures build from these, so what a test sees is what a level gets.
/// </summary>
public static class ShieldTemplates
{
    public static readonly Rgba RunnerColor = new(0.2f, 0.45f, 0.95f);
    public static readonly Rgba NeutralColor = new(0.86f, 0.86f, 0.82f);
    public static readonly Rgba ShieldColor = new(0.4f, 0.85f, 1f, 0.7f);
    public static readonly Rgba PickupColor = new(0.3f, 0.95f, 1f);

    /// <summary>The followers' look: what a recruited civilian takes on.</summary>
    public static readonly Material FollowerMaterial = new(CombatTemplates.FollowerColor) { Name = "Follower" };

    private static readonly Material DeadMaterial = new(CombatTemplates.DeadColor) { Name = "Dead" };

    /// <summary>Where the middle piece stands, and its width at a health of 0.</summary>
    public static readonly Vec3 MidPieceAt = new(0f, 1f, 1.45f);
    public const float MidPieceWidth = 0.9f;

    /// <summary>The runner's authored values; a level passes its own.</summary>
    public sealed record RunnerValues
    {
        public Vec3 Position { get; init; }
        public float VerticalSpeed { get; init; } = 5f;
        public float InputSensivity { get; init; } = 1f;
        public float MobileSensivity { get; init; } = 1f;
        public float BorderClampValue { get; init; } = 3f;
        public float ShieldHealth { get; init; } = 50f;
        public float ColliderSizeConstant { get; init; } = 50f;
        public float BorderClampConstant { get; init; } = 0.015f;
        public float BulletHitDamage { get; init; } = 5f;
        public float ShieldPieceHeal { get; init; } = 20f;
        public float ShieldEfectScaleConstant { get; init; } = 0.01f;

        /// <summary>Pulse values the shield's trigger keeps when the scene has no neutral civilian to copy them from.</summary>
        public float ScaleMultiplier { get; init; } = 1.3f;
        public float ScaleTime { get; init; } = 0.45f;
        public bool WithCamera { get; init; } = true;
    }

    /// <summary>What <see cref="BuildRunner"/> made.</summary>
    public sealed record ShieldRunner(
        Player Player,
        PlayerMovementHoldExample Movement,
        Shield LeftShield,
        MidShield MidShield,
        Shield RightShield,
        ShieldScaleController Scale,
        ShieldTriggerController Trigger,
        SkinnedMeshRenderer ShieldMesh,
        ParticleSystem ShieldScaleUp,
        Transform Crowd,
        CrowdFormation Formation);

    /// <summary>
    /// The runner in the live scene: its record and movement, a shield of three reflector pieces drawn as one
    /// arc whose size follows the health, the shield's trigger volume and "ShieldScaleUp" effect, the scale
    /// controller wired to all of them, and the followers' crowd behind it.
    /// </summary>
    public static ShieldRunner BuildRunner(RunnerValues v)
    {
        var root = HumanoidBuilder.Create("Runner", v.Position, Style(RunnerColor));
        root.Layer = Layers.Default;
        var player = root.AddComponent<Player>();
        player._shieldHealth = v.ShieldHealth;
        player._colliderSizeConstant = v.ColliderSizeConstant;
        player._borderClampConstant = v.BorderClampConstant;
        Body(root, trigger: false);
        var movement = root.AddComponent<PlayerMovementHoldExample>();
        movement.verticalSpeed = v.VerticalSpeed;
        movement.inputSensivity = v.InputSensivity;
        movement.mobileSensivity = v.MobileSensivity;
        movement.borderClampValue = v.BorderClampValue;
        movement._anim = root.GetComponent<Animator>()!;

        // Each piece has its own kinematic body, so that a bullet's ray reports the piece (and its reflector).
        var mid = Piece(root, "MidShield", MidPieceAt, new Vec3(MidPieceWidth, 1.5f, 0.15f), 0f).AddComponent<MidShield>();
        var left = Piece(root, "LeftShield", new Vec3(-0.95f, 1f, 1.1f), new Vec3(0.8f, 1.5f, 0.15f), -40f).AddComponent<Shield>();
        var right = Piece(root, "RightShield", new Vec3(0.95f, 1f, 1.1f), new Vec3(0.8f, 1.5f, 0.15f), 40f).AddComponent<Shield>();
        left.SceneObject.AddComponent<VisualShields>()._baseShieldParent = mid;
        right.SceneObject.AddComponent<VisualShields>()._baseShieldParent = mid;

        var arc = Child(root, "ShieldMesh", new Vec3(0f, 0.25f, 0f));
        var mesh = arc.AddComponent<SkinnedMeshRenderer>();
        mesh.SharedMaterial = new Material(ShieldColor, "Glow") { Name = "Shield" };
        mesh.CastShadows = false;
        mesh.MeshBuilder = new ShieldArcMesh { Radius = 1.45f, Height = 1.5f, MinSpan = 35f, MaxSpan = 150f }.Build;
        // The authored shape matches the authored health; it moves at the first change.
        mesh.SetBlendShapeWeight(0, v.ShieldHealth);

        var scaleUp = Child(root, ShieldTriggerController.ShieldScaleUpName, new Vec3(0f, 1f, 1.3f));
        var burst = scaleUp.AddComponent<ParticleSystem>();
        burst.Burst = 30;
        burst.EmissionRate = 90f;
        burst.Duration = 0.35f;
        burst.StartSpeed = 2.5f;
        burst.StartLifetime = 0.5f;
        burst.GravityModifier = -0.2f;
        burst.StartColor = PickupColor;
        burst.EndColor = new Rgba(1f, 1f, 1f, 0f);
        var scaled = scaleUp.AddComponent<ScaledEffect>();
        scaled._effect = burst;
        scaled._baseRadius = 0.5f;
        scaled._baseSize = 0.14f;

        var volume = Child(root, "ShieldTrigger", new Vec3(0f, 0.9f, 1.75f));
        var volumeBody = volume.AddComponent<Rigidbody>();
        volumeBody.IsKinematic = true;
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vec3(2.6f, 1.8f, 0.6f);
        var trigger = volume.AddComponent<ShieldTriggerController>();
        trigger._shieldEfectScaleConstant = v.ShieldEfectScaleConstant;
        trigger._scaleMultiplier = v.ScaleMultiplier;
        trigger._scaleTime = v.ScaleTime;

        var scale = Child(root, "ShieldScale", Vec3.Zero).AddComponent<ShieldScaleController>();
        scale._midShieldColliders = mid;
        scale._shieldRenderer = mesh;
        scale._bulletHitDamage = v.BulletHitDamage;
        scale._shieldPieceHeal = v.ShieldPieceHeal;

        var crowd = Child(root, "Crowd", Vec3.Zero);
        var formation = crowd.AddComponent<CrowdFormation>();

        // The player's store choices and steering settings, on every runner a level or fixture builds.
        root.AddComponent<RunnerWardrobe>()._shield = mesh;
        root.AddComponent<SteeringSettings>()._movement = movement;

        if (v.WithCamera)
        {
            var cam = Child(root, "Camera", new Vec3(0f, 8.5f, -12f));
            cam.Tag = Camera.MainCameraTag;
            cam.AddComponent<Camera>().FieldOfView = 55f;
            cam.Transform.LookAt(root.Transform.Position + new Vec3(0f, 0f, 9f));
        }
        return new ShieldRunner(player, movement, left, mid, right, scale, trigger, mesh, burst, crowd.Transform, formation);
    }

    /// <summary>A follower: runs at the first press, one hit point, on the followers' layer.</summary>
    public static SceneObject CreateFollower()
    {
        var root = Character("Civil", CombatTemplates.FollowerColor, trigger: false, out var anim, out _);
        root.Layer = Layers.NameToLayer("Civil");
        root.AddComponent<Civil>()._animator = anim;
        return root;
    }

    /// <summary>
    /// A neutral civilian facing the runner. Its body is a trigger, so that the shield's volume and followers
    /// both register it; it carries the body and hit points a follower needs once it joins.
    /// </summary>
    public static SceneObject CreateNeutralCivil(Transform civilParent, float scaleMultiplier = 1.3f, float scaleTime = 0.45f, float distanceCheck = 0.45f)
    {
        var root = Character("NeutralCivil", NeutralColor, trigger: true, out var anim, out var torso);
        root.Transform.Rotation = MathUtil.FromEuler(0f, 180f, 0f);
        var civil = root.AddComponent<NeutralCivil>();
        civil._targetMaterial = FollowerMaterial;
        // The followers' layer: a joined civilian's own body then lies inside its own check, so it joins once.
        civil.layer = Layers.GetMask("Civil");
        civil._civilParent = civilParent;
        civil._distanceCheck = distanceCheck;
        civil._renderer = torso;
        civil._animator = anim;
        civil._scaleMultiplier = scaleMultiplier;
        civil._scaleTime = scaleTime;
        civil._firstScale = Vec3.One;
        return root;
    }

    /// <summary>A shield pickup; collecting it plays <paramref name="shieldParticle"/>, the runner's "ShieldScaleUp" effect.</summary>
    public static SceneObject CreateShieldPiece(ParticleSystem shieldParticle)
    {
        var root = SceneObject.CreateTemplate("ShieldPickup");
        var box = root.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vec3(0f, 0.7f, 0f);
        box.Size = new Vec3(0.9f, 1f, 0.5f);
        root.AddComponent<ShieldPiece>()._shieldParticle = shieldParticle;

        // The first child is what shrinks away once the runner has passed the piece.
        var visual = SceneObject.CreateTemplate("Visual");
        visual.Transform.SetParent(root.Transform, keepWorld: false);
        visual.Transform.LocalPosition = new Vec3(0f, 0.35f, -0.35f);
        var arc = visual.AddComponent<SkinnedMeshRenderer>();
        arc.SharedMaterial = new Material(PickupColor, "Glow") { Name = "Pickup" };
        arc.MeshBuilder = new ShieldArcMesh { Radius = 0.4f, Height = 0.65f, Thickness = 0.1f, MinSpan = 110f, MaxSpan = 110f, Segments = 10 }.Build;
        visual.AddComponent<Spinner>();
        return root;
    }

    private static HumanoidStyle Style(Rgba body) => new() { Body = body, Layer = Layers.IgnoreRaycast, Clips = CharacterClips.All };

    /// <summary>
    /// A humanoid whose limbs sit on "Ignore Raycast", so that rays and the shield's volume deal with the root's
    /// body alone; the root carries a kinematic body, a capsule, and one hit point with a dead look.
    /// </summary>
    private static SceneObject Character(string name, Rgba color, bool trigger, out Animator animator, out MeshRenderer torso)
    {
        var root = HumanoidBuilder.CreateTemplate(name, Style(color));
        root.Layer = Layers.Default;
        Body(root, trigger);
        animator = root.GetComponent<Animator>()!;
        torso = MeshOf(root, "Torso");
        // Short sleeves: the torso alone wears the body's colour, so that swapping its material changes the whole look.
        var skin = MeshOf(root, "Head").SharedMaterial;
        MeshOf(root, "UpperArm.L").SharedMaterial = skin;
        MeshOf(root, "UpperArm.R").SharedMaterial = skin;
        var health = root.AddComponent<Health>();
        health.health = 1;
        health._ragdoll = root.GetComponent<RagdollController>()!;
        health._renderer = torso;
        health._deadMaterial = DeadMaterial;
        return root;
    }

    private static MeshRenderer MeshOf(SceneObject root, string limb) =>
        root.Transform.Find(limb)!.Find(HumanoidBuilder.MeshChildName)!.SceneObject.GetComponent<MeshRenderer>()!;

    private static void Body(SceneObject root, bool trigger)
    {
        var rb = root.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        rb.Mass = 60f;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.32f;
        capsule.Height = 1.8f;
        capsule.Center = new Vec3(0f, 0.9f, 0f);
        capsule.IsTrigger = trigger;
    }

    private static SceneObject Piece(SceneObject runner, string name, Vec3 at, Vec3 size, float yaw)
    {
        var piece = Child(runner, name, at);
        piece.Transform.LocalRotation = MathUtil.FromEuler(0f, yaw, 0f);
        piece.Transform.LocalScale = size;
        var rb = piece.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        piece.AddComponent<BoxCollider>();
        return piece;
    }

    private static SceneObject Child(SceneObject parent, string name, Vec3 localPosition)
    {
        var o = parent.IsTemplate ? SceneObject.CreateTemplate(name) : new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.Transform.LocalPosition = localPosition;
        return o;
    }
}
