/*
 * Assembles one self-running scene from code: camera, light, track, characters, a shield and
 * particle effects. Build makes the objects in turn and last creates a PhysicsDemoDirector, which
 * it hands the victim's ragdoll, the hit burst and the shield's renderer. From then on the
 * director times the kill and the shield's growth, while a PhysicsDemoRunner on each running
 * character moves it and loops it back to the start. The bystanders get no such component and stay
 * where they are placed.
 */
using RicochetRun.Platform.Animation;
using RicochetRun.Platform.Physics;

/// <summary>
/// A fixture scene that shows the engine's simulation services at work: three characters running down a
/// track, one of them killed into a ragdoll with a burst of particles, a shield arc growing in front of the
/// leader, and three more standing aside dancing, cheering and firing. Opened with <c>--scene physics-demo</c>.
/// </summary>
public static class PhysicsDemoScene
{
    public const string Name = "physics-demo";

    public static SceneDefinition Definition => new(Name, _ => Build());

    /// <summary>A build list holding only this scene, for hosts and tests that open it alone.</summary>
    public static SceneBuildList BuildList() => new([Definition]);

    public static void Build()
    {
        var camera = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().FieldOfView = 55f;
        // The camera stays fixed, looking down the track from behind the start, so the runners
        // move away from it until they loop.
        camera.Transform.Position = new Vec3(0, 5.5f, -7f);
        camera.Transform.LookAt(new Vec3(0, 0.8f, 5f));

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.FromEuler(50f, -30f, 0f);

        var track = new SceneObject("Track");
        track.Transform.Position = new Vec3(0, -0.1f, 15f);
        // The collider is sized directly and the mesh is scaled on a child, so the track object
        // itself keeps a scale of 1. Both use the same 10 by 0.2 by 50 box and must change
        // together. It covers z -10 to 40, wider than the runners' loop from -2 to 30.
        track.AddComponent<BoxCollider>().Size = new Vec3(10f, 0.2f, 50f);
        var trackMesh = new SceneObject("Track Mesh");
        trackMesh.Transform.SetParent(track.Transform, keepWorld: false);
        trackMesh.Transform.LocalScale = new Vec3(10f, 0.2f, 50f);
        var trackRenderer = trackMesh.AddComponent<MeshRenderer>();
        trackRenderer.Mesh = PrimitiveMesh.Cube;
        trackRenderer.SharedMaterial = new Material(new Rgba(0.62f, 0.66f, 0.74f)) { Name = "Track" };

        var leader = Runner("Leader", new Vec3(0f, 0f, 0f), new Rgba(0.15f, 0.45f, 0.95f), 3.2f);
        // Has the leader's speed, so it stays about 1.2 behind, apart from the moment when one has
        // looped back and the other has not.
        Runner("Follower", new Vec3(-1.6f, 0f, -1.2f), new Rgba(0.2f, 0.75f, 0.35f), 3.2f);
        // Faster than the others. At 3.6 a second from z 1.5 it has covered 5.4 when the
        // director's default 1.5 seconds are up, so it falls near z 6.9.
        var victim = Runner("Victim", new Vec3(1.8f, 0f, 1.5f), new Rgba(0.9f, 0.25f, 0.2f), 3.6f);

        var shield = new SceneObject("Shield");
        // As a child of the leader, the shield runs and loops back with it without any movement
        // code of its own.
        shield.Transform.SetParent(leader.Transform, keepWorld: false);
        shield.Transform.LocalPosition = new Vec3(0, 0.2f, 0.1f);
        var arc = shield.AddComponent<SkinnedMeshRenderer>();
        arc.Mesh = PrimitiveMesh.Cube;
        arc.SharedMaterial = new Material(new Rgba(0.35f, 0.85f, 1f, 0.8f), "Glow") { Name = "Shield" };
        arc.MeshBuilder = new ShieldArcMesh { Radius = 1.3f, Height = 1.1f }.Build;

        Bystander("Dancer", new Vec3(-3.2f, 0f, 6f), new Rgba(0.95f, 0.6f, 0.1f), CharacterClips.Dance);
        Bystander("Winner", new Vec3(3.4f, 0f, 7f), new Rgba(0.7f, 0.3f, 0.9f), CharacterClips.Win);
        var shooter = Bystander("Shooter", new Vec3(0f, 0f, 14f), new Rgba(0.3f, 0.3f, 0.35f), CharacterClips.Idle);
        // Turned half round to face the oncoming runners.
        shooter.Transform.Rotation = MathUtil.FromEuler(0f, 180f, 0f);
        shooter.GetComponent<Animator>()!.SetBool(CharacterClips.FireBool, true);

        var burst = new SceneObject("Hit Burst");
        var hit = burst.AddComponent<ParticleSystem>();
        hit.Burst = 60;
        hit.StartSpeed = 5f;
        hit.StartLifetime = 0.9f;
        hit.StartSize = 0.18f;
        hit.StartColor = new Rgba(1f, 0.3f, 0.15f);
        hit.EndColor = new Rgba(1f, 0.9f, 0.2f, 0f);
        hit.GravityModifier = 0.8f;
        var sparksObject = new SceneObject("Sparks");
        // Hung under the burst because the director moves only the burst's transform to the
        // victim's chest; the sparks have to go along.
        sparksObject.Transform.SetParent(burst.Transform, keepWorld: false);
        var sparks = sparksObject.AddComponent<ParticleSystem>();
        sparks.Burst = 40;
        sparks.StartSpeed = 9f;
        sparks.StartLifetime = 0.4f;
        sparks.StartSize = 0.08f;
        sparks.StartColor = Rgba.White;
        sparks.GravityModifier = 0.3f;

        var fountainObject = new SceneObject("Fountain");
        fountainObject.Transform.Position = new Vec3(-3.2f, 0.1f, 9f);
        var fountain = fountainObject.AddComponent<ParticleSystem>();
        fountain.Burst = 0;
        // A steady stream instead of a burst: 60 a second, each living 1.2 seconds, keeps about 72
        // particles in the air.
        fountain.EmissionRate = 60f;
        fountain.Loop = true;
        fountain.PlayOnAwake = true;
        fountain.SpreadAngle = 15f;
        fountain.StartSpeed = 6f;
        fountain.StartLifetime = 1.2f;
        fountain.StartColor = new Rgba(0.4f, 0.8f, 1f);

        var director = new SceneObject("Director").AddComponent<PhysicsDemoDirector>();
        // The director checks its references for null: without a victim there is no kill and no
        // burst, and without a shield no growth.
        director.victim = victim.GetComponent<RagdollController>();
        director.hitEffect = hit;
        director.shield = arc;
    }

    private static SceneObject Runner(string name, Vec3 position, Rgba color, float speed)
    {
        var o = HumanoidBuilder.Create(name, position, new HumanoidStyle { Body = color, Clips = CharacterClips.All });
        o.AddComponent<PhysicsDemoRunner>().speed = speed;
        o.GetComponent<Animator>()!.SetTrigger(CharacterClips.Run);
        return o;
    }

    /// <summary>
    /// The state becomes the animator's default, whereas Runner fires a trigger to start its clip.
    /// </summary>
    private static SceneObject Bystander(string name, Vec3 position, Rgba color, string state)
    {
        var o = HumanoidBuilder.Create(name, position, new HumanoidStyle { Body = color, Clips = CharacterClips.All });
        o.GetComponent<Animator>()!.DefaultState = state;
        return o;
    }
}
