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
        var engine = TestWorld.Create();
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

        float dt = TestWorld.Step;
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
        var engine = TestWorld.Create();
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
        var engine = TestWorld.Create();
        var pusher = Box("Pusher", new Vector3(-2, 0.5f, 0), Vector3.One).WithBody(BodyKind.Kinematic);
        pusher.AddComponent<TransformMover>().Velocity = new Vector3(2, 0, 0);
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), new Vector3(0.8f, 0.8f, 0.8f)).WithBody(BodyKind.Dynamic);

        engine.Steps(50); // the pusher travels 2 m, reaching the crate after about 0.6 m

        Assert.Equal(-2f + 2f, pusher.Transform.Position.X, 3);
        Assert.True(crate.Transform.Position.X > 0.5f, $"the crate stayed at {crate.Transform.Position}");
        Assert.Equal(Vector3.Zero, pusher.GetComponent<Rigidbody>()!.Velocity);
    }

    [Fact]
    public void DynamicBody_FallsOntoStaticGround_AndRests()
    {
        var engine = TestWorld.Create();
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = Box("Crate", new Vector3(0, 2, 0), Vector3.One);
        crate.AddComponent<Rigidbody>();

        engine.Steps(150);

        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);
        Assert.True(crate.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void ClonedTemplate_GetsBodiesOfItsOwn()
    {
        var engine = TestWorld.Create();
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
        var engine = TestWorld.Create();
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
}
