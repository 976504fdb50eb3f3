using System.Numerics;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Physics;
using static RicochetRun.Platform.Tests.Physics.PhysicsFixtures;

namespace RicochetRun.Platform.Tests.Physics.Behavior;

public class BodyTests
{
    /// <summary>
    /// A push at every fixed step is an impulse of force × step, applied before the step integrates: after n
    /// steps v = a·n·dt and x = a·dt²·n(n+1)/2, with a = F/m (or the acceleration itself).
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f, 4f, 2f)]
    [InlineData(ForceMode.Force, 0.5f, 1f, 2f)]
    [InlineData(ForceMode.Acceleration, 5f, 2f, 2f)]
    public void ContinuousForce_MatchesTheExactResult(ForceMode mode, float mass, float push, float acceleration)
    {
        const int n = 50;
        var engine = TestEngines.Create();
        var o = new SceneObject("Pushed");
        o.AddComponent<SphereCollider>();
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        var f = o.AddComponent<ConstantForce>();
        f.Force = new Vector3(push, 0, 0);
        f.Mode = mode;
        engine.Steps(1);
        var start = o.Transform.Position.X;
        var v0 = rb.Velocity.X;

        engine.Steps(n);

        float dt = TestEngines.Step;
        // The first frame already pushed once.
        Assert.Equal(acceleration * dt, v0, 5);
        int total = n + 1;
        Assert.Equal(acceleration * total * dt, rb.Velocity.X, 4);
        Assert.Equal(acceleration * dt * dt * (total * (total + 1) / 2f - 1f), o.Transform.Position.X - start, 4);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void SwitchingKinematic_KeepsTheVelocity(bool startKinematic, bool endKinematic)
    {
        var engine = TestEngines.Create();
        var o = Sphere("Ball", Vector3.Zero, 0.5f);
        var rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.IsKinematic = startKinematic;
        rb.Velocity = new Vector3(1, 0, 2);
        engine.Steps(5);

        rb.IsKinematic = endKinematic;
        Assert.Equal(new Vector3(1, 0, 2), rb.Velocity);
        var before = o.Transform.Position;
        engine.Steps(10);

        Assert.True(Vector3.Distance(before + new Vector3(1, 0, 2) * 0.2f, o.Transform.Position) < 1e-3f, $"at {o.Transform.Position}");
    }

    [Fact]
    public void KinematicMovedByTransform_PushesADynamicBody_AndKeepsItsOwnVelocity()
    {
        var engine = TestEngines.Create();
        var pusher = Box("Pusher", new Vector3(-2, 0.5f, 0), Vector3.One).WithBody(BodyKind.Kinematic);
        pusher.AddComponent<TransformMover>().Velocity = new Vector3(2, 0, 0);
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), new Vector3(0.8f, 0.8f, 0.8f)).WithBody(BodyKind.Dynamic);

        engine.Steps(50); // the pusher travels 2 m, reaching the crate after about 0.6 m

        Assert.Equal(-2f + 2f, pusher.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 0.5f, $"the crate stayed at {crate.Transform.Position}");
        Assert.Equal(Vector3.Zero, pusher.GetComponent<Rigidbody>()!.Velocity);
    }

    /// <summary>
    /// A kinematic pusher moved through its transform between steps, into a crate and through a trigger zone: with
    /// a ray cast at it before every step (as bullets look ahead) it must be seen where its transform is, and still
    /// travel, push and enter exactly as the same pusher that nothing queries. Steady moves stay inside the box the
    /// broad phase keeps around the pusher; a zigzag across the track leaves it at every step.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0f)]
    [InlineData(0.1f, 0.6f)]
    public void KinematicMovedByTransform_QueriedBetweenSteps_SimulatesAsUnqueried(float forward, float zigzag)
    {
        var (queried, qPusher, qCrate, qZone) = PushScene(forward, zigzag, probe: true);
        var (plain, pPusher, pCrate, pZone) = PushScene(forward, zigzag, probe: false);
        var probe = qPusher.GetComponent<RayProbe>()!;
        probe.Checked = 0;
        for (int i = 0; i < 40; i++)
        {
            queried.Steps(1);
            plain.Steps(1);
        }

        Assert.Equal(40, probe.Checked);
        Assert.Equal(0, probe.Missed);
        Assert.True(qCrate.Transform.Position.X > 0.5f, $"the crate was not pushed: {qCrate.Transform.Position}");
        Assert.True(qZone.Entered.Count > 0, "the pusher never entered the zone");
        Assert.True(Vector3.Distance(qCrate.Transform.Position, pCrate.Transform.Position) < 1e-4f, $"{qCrate.Transform.Position} against {pCrate.Transform.Position}");
        Assert.Equal(pPusher.Transform.Position, qPusher.Transform.Position);
        Assert.Equal(pZone.Entered.Count, qZone.Entered.Count);
    }

    private static (Engine Engine, SceneObject Pusher, SceneObject Crate, HookRecorder Zone) PushScene(float forward, float zigzag, bool probe)
    {
        var engine = TestEngines.Create();
        var pusher = Box("Pusher", new Vector3(-2, 0.5f, 0), Vector3.One).WithBody(BodyKind.Kinematic);
        var mover = pusher.AddComponent<FrameMover>();
        mover.Forward = forward;
        mover.Zigzag = zigzag;
        if (probe) pusher.AddComponent<RayProbe>();
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), new Vector3(0.8f, 0.8f, 2.5f)).WithBody(BodyKind.Dynamic);
        var zone = Box("Zone", new Vector3(-1f, 2.4f, 0f), new Vector3(0.5f, 3.2f, 2f), trigger: true).AddComponent<HookRecorder>();
        engine.Steps(1);
        return (engine, pusher, crate, zone);
    }

    /// <summary>Moves its object through its transform once a frame, after the frame's fixed steps: along x, and to and fro along z.</summary>
    private sealed class FrameMover : Behaviour
    {
        public float Forward;
        public float Zigzag;
        private int _frames;

        protected override void Update()
        {
            float side = Zigzag == 0f ? 0f : (_frames++ % 2 == 0 ? Zigzag : -Zigzag);
            Transform.Position += new Vector3(Forward, 0, side);
        }
    }

    /// <summary>Before each step, casts a ray up at its own object from below and counts the casts that miss it where its transform is.</summary>
    private sealed class RayProbe : Behaviour
    {
        public int Checked;
        public int Missed;

        protected override void FixedUpdate()
        {
            var at = Transform.Position;
            Checked++;
            bool seen = World.Physics().Raycast(at - new Vector3(0, 5f, 0), Vector3.UnitY, out var hit, 10f)
                && hit.Collider.SceneObject == SceneObject && MathF.Abs(hit.Distance - 4.5f) < 1e-3f;
            if (!seen) Missed++;
        }
    }

    /// <summary>
    /// A pooled object's life: switched off inside a trigger zone, moved away while off, switched on again. It keeps
    /// its Jitter2 body throughout, comes back where it was put (not travelling from where it was switched off,
    /// which would enter the zone again), and its body goes with it when it is destroyed.
    /// </summary>
    [Fact]
    public void DisabledBody_KeepsItsJitterBody_AndComesBackWhereItWasPut()
    {
        var engine = TestEngines.Create();
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).AddComponent<HookRecorder>();
        var mover = Sphere("Mover", Vector3.Zero, 0.2f).WithBody(BodyKind.Kinematic);
        var rb = mover.GetComponent<Rigidbody>()!;
        engine.Steps(2);
        Assert.Single(zone.Entered);
        var jitter = engine.Physics().JitterWorld;
        int jitterBodies = jitter.RigidBodies.Count;
        var body = rb.Body!.Body;

        mover.SetActive(false);
        mover.Transform.Position = new Vector3(0.5f, 0, 1.4f); // just outside: a move this short would be travelled
        engine.Steps(1);
        Assert.False(engine.Physics().Raycast(new Vector3(0, 0, -3), Vector3.UnitZ, out var offHit, 10f, Layers.AllLayers) && offHit.Collider.SceneObject == mover);
        mover.SetActive(true);
        engine.Steps(3);

        Assert.Same(body, rb.Body!.Body);
        Assert.Equal(jitterBodies, jitter.RigidBodies.Count);
        Assert.Single(zone.Entered);
        Assert.True(engine.Physics().Raycast(new Vector3(0.5f, 0, 3), -Vector3.UnitZ, out var hit, 1.5f));
        Assert.Same(mover, hit.Collider.SceneObject);

        engine.Destroy(mover);
        engine.Steps(1);
        Assert.Equal(jitterBodies - 1, jitter.RigidBodies.Count);
        Assert.False(body.IsValid);
    }

    /// <summary>
    /// Parking a body and taking it again moves no other body in Jitter2's arrays, whose order the solver follows:
    /// a dynamic pile beside a pooled body switched off and on, falling, against the same pile alone.
    /// </summary>
    [Fact]
    public void ParkedBody_TakenAgain_LeavesTheOthersWhereTheyWere_AndTheirFallTheSame()
    {
        (string Order, List<Vector3> Poses) Fall(bool pool)
        {
            var engine = TestEngines.Create();
            Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
            // Made first, so that it stands among the others in the arrays.
            var pooled = Sphere("Pooled", new Vector3(8, 1, 0), 0.2f).WithBody(BodyKind.Kinematic);
            var crates = new List<SceneObject>();
            for (int i = 0; i < 6; i++) crates.Add(Box($"Crate{i}", new Vector3(0.3f * (i % 2), 0.6f + 1.1f * i, 0.2f * (i % 3)), Vector3.One).WithBody(BodyKind.Dynamic));
            engine.Steps(1);
            var bodies = crates.Select(c => c.GetComponent<Rigidbody>()!.Body!.Body).ToList();
            var jitter = engine.Physics().JitterWorld;
            var order = new List<int>();
            for (int step = 0; step < 120; step++)
            {
                if (pool && step % 10 == 0) pooled.SetActive(false);
                if (pool && step % 10 == 5) pooled.SetActive(true);
                engine.Steps(1);
                foreach (var b in jitter.RigidBodies) if (bodies.IndexOf(b) is var i and >= 0) order.Add(i);
            }
            Assert.Contains(bodies, b => !b.IsActive); // the pile came to rest, and its sleepers moved in the arrays
            return (string.Join(",", order), crates.Select(c => c.Transform.Position).ToList());
        }

        var alone = Fall(pool: false);
        var beside = Fall(pool: true);
        Assert.Equal(alone.Order, beside.Order);
        Assert.Equal(alone.Poses, beside.Poses);
    }

    /// <summary>
    /// Two kinematic bodies led by their transforms, one near the focus and one far from it, both marked to sync
    /// every fourth step when far: the near one is seen where its transform is at every step, the far one only
    /// every fourth step (and in between where it last synced), and once it comes near, at every step again.
    /// </summary>
    [Fact]
    public void FarBody_FollowsItsTransformOnlyEveryFewSteps_UntilItComesNear()
    {
        var engine = TestEngines.Create();
        var focus = new SceneObject("Focus").Transform;
        var physics = engine.Physics();
        physics.Focus = focus;
        physics.FocusRadius = 10f;
        var near = Sphere("Near", new Vector3(0, 0, 5), 0.5f).WithBody(BodyKind.Kinematic);
        var far = Sphere("Far", new Vector3(0, 0, 50), 0.5f).WithBody(BodyKind.Kinematic);
        foreach (var o in new[] { near, far }) o.GetComponent<Rigidbody>()!.FarSyncInterval = 4;
        engine.Steps(1);

        int farCurrent = 0, nearCurrent = 0;
        for (int i = 0; i < 16; i++)
        {
            near.Transform.Position += new Vector3(0.05f, 0, 0);
            far.Transform.Position += new Vector3(0.05f, 0, 0);
            engine.Steps(1);
            if (SeenAt(physics, near)) nearCurrent++;
            if (SeenAt(physics, far)) farCurrent++;
        }
        Assert.Equal(16, nearCurrent);
        Assert.InRange(farCurrent, 3, 5);

        far.Transform.Position = new Vector3(far.Transform.Position.X, 0, 8);
        engine.Steps(1);
        for (int i = 0; i < 4; i++)
        {
            far.Transform.Position += new Vector3(0.05f, 0, 0);
            engine.Steps(1);
            Assert.True(SeenAt(physics, far), $"step {i} near the focus");
        }
    }

    private static bool SeenAt(PhysicsWorld physics, SceneObject o)
    {
        var at = o.Transform.Position;
        return physics.Raycast(at - new Vector3(0, 3, 0), Vector3.UnitY, out var hit, 5f) && hit.Collider.SceneObject == o && MathF.Abs(hit.Distance - 2.5f) < 1e-3f;
    }

    [Fact]
    public void DynamicBody_FallsOntoStaticGround_AndRests()
    {
        var engine = TestEngines.Create();
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = Box("Crate", new Vector3(0, 2, 0), Vector3.One);
        crate.AddComponent<Rigidbody>();

        engine.Steps(150);

        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.True(crate.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
    }

    /// <summary>
    /// Two bodies that are not dynamic make no pair in the broad phase; the one that turns dynamic must find its
    /// pairs at once, or it sinks into what it stood on until it has moved out of its box in the tree.
    /// </summary>
    [Theory]
    [InlineData(BodyKind.Static)]
    [InlineData(BodyKind.Kinematic)]
    public void KinematicBodyTurnedDynamic_StandsOnWhatItRestedOn(BodyKind ground)
    {
        var engine = TestEngines.Create();
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10)).WithBody(ground);
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = crate.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        engine.Steps(5);

        rb.IsKinematic = false;
        float lowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            engine.Steps(1);
            lowest = MathF.Min(lowest, crate.Transform.Position.Y);
        }

        Assert.True(lowest > 0.47f, $"the crate sank to {lowest}");
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
    }

    [Fact]
    public void ClonedTemplate_GetsBodiesOfItsOwn()
    {
        var engine = TestEngines.Create();
        var template = SceneObject.CreateTemplate("Bullet");
        template.AddComponent<SphereCollider>().Radius = 0.1f;
        var trb = template.AddComponent<Rigidbody>();
        trb.UseGravity = false;
        trb.IsKinematic = true;
        trb.Velocity = new Vector3(0, 0, -5);

        var a = engine.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        var b = engine.Instantiate(template, new Vector3(3, 0, 0), Quaternion.Identity);
        int bodies = engine.Physics().BodyCount;
        a.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, 5);
        engine.Steps(10);

        Assert.Equal(2, bodies);
        Assert.Equal(1f, a.Transform.Position.Z, 3);
        Assert.Equal(-1f, b.Transform.Position.Z, 3);
        Assert.NotSame(a.GetComponent<SphereCollider>()!.Shape, b.GetComponent<SphereCollider>()!.Shape);
    }

    [Fact]
    public void DestroyedObject_LeavesTheWorld()
    {
        var engine = TestEngines.Create();
        var crate = Box("Crate", Vector3.Zero, Vector3.One).WithBody(BodyKind.Dynamic);
        Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        engine.Steps(1);
        Assert.Equal(2, engine.Physics().BodyCount);

        engine.Destroy(crate);
        engine.Steps(1);

        Assert.Equal(1, engine.Physics().BodyCount);
        Assert.True(engine.Physics().Raycast(new Vector3(0, 0, -3), Vector3.UnitZ, out var hit));
        Assert.Equal("Wall", hit.Collider.SceneObject.Name);
    }

    [Fact]
    public void Step_InSteadyPlay_AllocatesNothing()
    {
        var engine = TestEngines.Create();
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        // Listened to, as a game's trigger is: a pair nobody hears of is not tested at all.
        Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 40), trigger: true).AddComponent<HookRecorder>().Entered.Capacity = 10_000;
        var bullets = new List<Rigidbody>();
        for (int i = 0; i < 40; i++)
        {
            var b = Sphere("Bullet", new Vector3(i - 20, 1, -15), 0.1f, trigger: true).WithBody(BodyKind.Kinematic, new Vector3(0, 0, 6));
            bullets.Add(b.GetComponent<Rigidbody>()!);
        }
        for (int i = 0; i < 10; i++) Box("Crate", new Vector3(i * 2 - 10, 0.5f, 5), Vector3.One).WithBody(BodyKind.Dynamic);
        var physics = engine.Physics();
        // A whole there-and-back of the bullets first, so that the pair sets have grown to their largest
        // and every path has run once (the first ray cast makes its filter delegates).
        int hits = 0;
        for (int i = 0; i < 600; i++) RayAndStep();
        hits = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) RayAndStep();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(100, hits);
        Assert.True(physics.TriggerPairCount > 0, "no bullet was inside the zone");
        Assert.Equal(0, allocated);

        void RayAndStep()
        {
            if (physics.Raycast(new Vector3(0, 0.5f, -30), Vector3.UnitZ, out _, 100f)) hits++;
            foreach (var b in bullets)
            {
                if (MathF.Abs(b.Position.Z) > 15f && MathF.Sign(b.Position.Z) == MathF.Sign(b.Velocity.Z)) b.Velocity = -b.Velocity;
            }
            physics.Step(TestEngines.Step);
        }
    }

    /// <summary>
    /// Two free-falling bodies where one is the other's child: whatever order they joined the world in, and
    /// when the parenting is made after a while, both fall alike (a child written before its parent would be
    /// carried down twice).
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NestedDynamicBodies_FallAlike(bool parentLater)
    {
        var engine = TestEngines.Create();
        var child = Sphere("Child", new Vector3(2, 10, 0), 0.3f).WithBody(BodyKind.Dynamic);
        var parent = Sphere("Parent", new Vector3(0, 10, 0), 0.3f).WithBody(BodyKind.Dynamic);
        child.GetComponent<Rigidbody>()!.UseGravity = true;
        parent.GetComponent<Rigidbody>()!.UseGravity = true;
        if (!parentLater) child.Transform.SetParent(parent.Transform);
        engine.Steps(10);
        if (parentLater) child.Transform.SetParent(parent.Transform);

        engine.Steps(20);

        Assert.True(parent.Transform.Position.Y < 9f, "nothing fell");
        Assert.Equal(parent.Transform.Position.Y, child.Transform.Position.Y, 3);
    }
}
