using System.Numerics;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Physics;
using static RicochetRun.Platform.Tests.Physics.PhysicsFixtures;

namespace RicochetRun.Platform.Tests.Physics.Behavior;

public class TriggerTests
{
    /// <summary>
    /// A sphere (A) passes once through a box (B) that stands still. A static A moves by its transform.
    /// Expected entries on each side: one when either is a trigger and not both are static, else none.
    /// </summary>
    [Theory]
    [InlineData(BodyKind.Static, true, BodyKind.Static, true, 0)]
    [InlineData(BodyKind.Static, true, BodyKind.Static, false, 0)]
    [InlineData(BodyKind.Static, false, BodyKind.Static, false, 0)]
    [InlineData(BodyKind.Static, true, BodyKind.Kinematic, false, 1)]
    [InlineData(BodyKind.Static, false, BodyKind.Kinematic, true, 1)]
    [InlineData(BodyKind.Static, false, BodyKind.Kinematic, false, 0)]
    [InlineData(BodyKind.Static, true, BodyKind.Dynamic, false, 1)]
    [InlineData(BodyKind.Static, false, BodyKind.Dynamic, true, 1)]
    [InlineData(BodyKind.Static, true, BodyKind.Dynamic, true, 1)]
    [InlineData(BodyKind.Kinematic, true, BodyKind.Static, false, 1)]
    [InlineData(BodyKind.Kinematic, false, BodyKind.Static, true, 1)]
    [InlineData(BodyKind.Kinematic, false, BodyKind.Static, false, 0)]
    [InlineData(BodyKind.Kinematic, true, BodyKind.Kinematic, false, 1)]
    [InlineData(BodyKind.Kinematic, true, BodyKind.Kinematic, true, 1)]
    [InlineData(BodyKind.Kinematic, false, BodyKind.Kinematic, false, 0)]
    [InlineData(BodyKind.Kinematic, false, BodyKind.Dynamic, true, 1)]
    [InlineData(BodyKind.Kinematic, true, BodyKind.Dynamic, false, 1)]
    [InlineData(BodyKind.Dynamic, true, BodyKind.Static, false, 1)]
    [InlineData(BodyKind.Dynamic, false, BodyKind.Static, true, 1)]
    [InlineData(BodyKind.Dynamic, false, BodyKind.Static, false, 0)]
    [InlineData(BodyKind.Dynamic, true, BodyKind.Kinematic, false, 1)]
    [InlineData(BodyKind.Dynamic, false, BodyKind.Kinematic, true, 1)]
    [InlineData(BodyKind.Dynamic, true, BodyKind.Dynamic, false, 1)]
    [InlineData(BodyKind.Dynamic, false, BodyKind.Dynamic, true, 1)]
    [InlineData(BodyKind.Dynamic, false, BodyKind.Dynamic, false, 0)]
    public void Pass_FiresOneEntryPerSide_OrNone(BodyKind kindA, bool triggerA, BodyKind kindB, bool triggerB, int expected)
    {
        var engine = TestEngines.Create();
        var a = Sphere("A", new Vector3(-3, 0, 0), 0.4f, triggerA).WithBody(kindA, new Vector3(4, 0, 0));
        var b = Box("B", Vector3.Zero, Vector3.One, triggerB).WithBody(kindB);
        var recA = a.AddComponent<HookRecorder>();
        var recB = b.AddComponent<HookRecorder>();

        engine.Steps(75); // 1.5 s at 4 m/s: from x = -3 to x = 3, through B

        bool bothSolidAndOneDynamic = !triggerA && !triggerB && (kindA == BodyKind.Dynamic || kindB == BodyKind.Dynamic);
        if (!bothSolidAndOneDynamic) Assert.True(a.Transform.Position.X > 2.5f, $"A did not pass B: x = {a.Transform.Position.X}");
        Assert.Equal(expected, recA.Entered.Count);
        Assert.Equal(expected, recB.Entered.Count);
        if (expected == 1)
        {
            Assert.Same(b.GetComponent<Collider>(), recA.Entered[0]);
            Assert.Same(a.GetComponent<Collider>(), recB.Entered[0]);
        }
    }

    /// <summary>
    /// Where the listener of a trigger pair sits, the other side's objects having none: on the trigger's object, on
    /// the mover's, on the rigid body above a child collider, or added while the mover already stands inside (the
    /// trigger enters at the next step). The listener gets its one entry either way.
    /// </summary>
    [Theory]
    [InlineData("zone")]
    [InlineData("mover")]
    [InlineData("mover's body above its collider")]
    [InlineData("zone, added while inside")]
    public void Entry_ReachesTheOneListener_WhereverItIs(string where)
    {
        var engine = TestEngines.Create();
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var mover = new SceneObject("Mover");
        mover.Transform.Position = new Vector3(-3, 0, 0);
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        mover.GetComponent<Rigidbody>()!.Velocity = new Vector3(4, 0, 0);
        var ball = Sphere("Ball", new Vector3(-3, 0, 0), 0.3f);
        ball.Transform.SetParent(mover.Transform);
        HookRecorder? listener = where switch
        {
            "zone" => zone.AddComponent<HookRecorder>(),
            "mover" => ball.AddComponent<HookRecorder>(),
            "mover's body above its collider" => mover.AddComponent<HookRecorder>(),
            _ => null,
        };
        engine.Steps(40); // 0.8 s at 4 m/s: from x = -3 to x = 0.2, inside the zone
        Assert.InRange(mover.Transform.Position.X, -0.5f, 0.5f);
        listener ??= zone.AddComponent<HookRecorder>();
        engine.Steps(35);

        Assert.True(mover.Transform.Position.X > 1.5f, $"the mover stopped at {mover.Transform.Position.X}");
        Assert.Single(listener.Entered);
        var expected = listener.SceneObject == zone ? ball.GetComponent<Collider>() : zone.GetComponent<Collider>();
        Assert.Same(expected, listener.Entered[0]);
    }

    /// <summary>
    /// A trigger pair nobody listens to is not kept by the broad phase; a listener joining must bring it back even
    /// when nothing moves (a still body would otherwise never be looked at again).
    /// </summary>
    [Theory]
    [InlineData(BodyKind.Static)]
    [InlineData(BodyKind.Kinematic)]
    public void ListenerAdded_WhileAStillBodyStandsInside_GetsItsEntry(BodyKind visitorKind)
    {
        var engine = TestEngines.Create();
        var zone = Box("Zone", Vector3.Zero, new Vector3(2, 2, 2), trigger: true).WithBody(BodyKind.Kinematic);
        var visitor = Sphere("Visitor", Vector3.Zero, 0.3f).WithBody(visitorKind);
        engine.Steps(5);

        var listener = visitor.AddComponent<HookRecorder>();
        engine.Steps(2);

        Assert.Single(listener.Entered);
        Assert.Same(zone.GetComponent<Collider>(), listener.Entered[0]);
    }

    [Fact]
    public void DisabledCollider_LeavesItsPairs_AndEntersAgainWhenEnabled()
    {
        var engine = TestEngines.Create();
        var zone = Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var visitor = Sphere("Visitor", Vector3.Zero, 0.5f).WithBody(BodyKind.Kinematic);
        var rec = visitor.AddComponent<HookRecorder>();
        var zoneCollider = zone.GetComponent<BoxCollider>()!;

        engine.Steps(5);
        Assert.Single(rec.Entered);

        zoneCollider.Enabled = false;
        engine.Steps(5);
        Assert.Single(rec.Entered);
        Assert.False(engine.Physics().Raycast(new Vector3(0, 0, -10), Vector3.UnitZ, out var hitWhileOff, 8f, Layers.AllLayers) && hitWhileOff.Collider == zoneCollider);

        zoneCollider.Enabled = true;
        engine.Steps(5);
        Assert.Equal(2, rec.Entered.Count);

        // Off and on again between two steps: it still left, so it enters once more.
        zoneCollider.Enabled = false;
        zoneCollider.Enabled = true;
        engine.Steps(5);
        Assert.Equal(3, rec.Entered.Count);
    }

    [Fact]
    public void KinematicBody_Resting_ForLong_StillReportsANewTrigger()
    {
        var engine = TestEngines.Create();
        var mover = Sphere("Mover", Vector3.Zero, 0.5f).WithBody(BodyKind.Kinematic);
        var rec = mover.AddComponent<HookRecorder>();
        engine.Steps(300); // six seconds: long past the time a body is put to sleep

        Box("Late zone", Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        engine.Steps(2);

        Assert.Single(rec.Entered);
        Assert.True(mover.GetComponent<Rigidbody>()!.IsAwake);
    }

    [Fact]
    public void LayerChangedAtRunTime_DropsContactsThatAreNowIgnored()
    {
        var engine = TestEngines.Create();
        int dead = Layers.NameToLayer("Dead");
        engine.Physics().IgnoreLayerCollision(dead, Layers.Default);
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        crate.AddComponent<Rigidbody>();
        engine.Steps(50);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 1);

        crate.Layer = dead;
        engine.Steps(30);

        Assert.True(crate.Transform.Position.Y < -0.5f, $"the crate still rests at {crate.Transform.Position.Y}");
    }

    [Fact]
    public void IgnoredLayers_MakeNoContactAndNoTrigger()
    {
        var engine = TestEngines.Create();
        int dead = Layers.NameToLayer("Dead");
        engine.Physics().IgnoreLayerCollision(dead, Layers.Default);
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
        var zone = Box("Zone", new Vector3(0, -3, 0), new Vector3(4, 1, 4), trigger: true);
        var rec = zone.AddComponent<HookRecorder>();
        var corpse = Box("Corpse", new Vector3(0, 1, 0), new Vector3(0.5f, 0.5f, 0.5f), layer: dead);
        corpse.AddComponent<Rigidbody>();

        engine.Steps(60);

        Assert.True(corpse.Transform.Position.Y < -4f, $"the corpse rests at y = {corpse.Transform.Position.Y}");
        Assert.Empty(rec.Entered);
    }
}
