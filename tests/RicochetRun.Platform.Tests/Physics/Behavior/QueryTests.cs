/*
 * Tests ray casts, sphere overlaps and pointer taps against small scenes whose answers can be
 * worked out by hand. RayFixture and OverlapFixture build a fresh engine for each test that calls
 * them, and the case tables pair query arguments with the object names and distances those scenes
 * must give. The other tests cover the owning body of a hit, allocation, transforms changed
 * between steps, and taps. Moving an object in a fixture therefore means working out the numbers
 * in its table again.
 */
using System.Numerics;
using RicochetRun.Platform.Rendering;
using RicochetRun.Platform.Input;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Physics;
using static RicochetRun.Platform.Tests.Physics.PhysicsFixtures;

namespace RicochetRun.Platform.Tests.Physics.Behavior;

public class QueryTests
{
    /// <summary>
    /// A layer index, not a mask: objects take it as it is, while queries need it shifted, as in 1
    /// &lt;&lt; Civil.
    /// </summary>
    private static readonly int Civil = Layers.NameToLayer("Civil");

    /// <summary>
    /// A row along +z on the x = 0 lane: a trigger at z 3, a wall (a child collider of a kinematic body) at z 6,
    /// a box on "Ignore Raycast" at z 9 and a box on "Civil" at z 12; all are unit boxes. Lanes x = 3 and
    /// x = -3 hold a sphere and an upright capsule, both of radius 0.5, at z 6.
    /// </summary>
    private static Engine RayFixture()
    {
        var engine = TestEngines.Create();
        Box("Trigger", new Vector3(0, 0, 3), Vector3.One, trigger: true);
        var mover = new SceneObject("Mover");
        mover.Transform.Position = new Vector3(0, 0, 6);
        mover.AddComponent<Rigidbody>().IsKinematic = true;
        var wall = Box("Wall", new Vector3(0, 0, 6), Vector3.One);
        // The wall was placed at world z 6 before this, and the cases rely on it staying there:
        // its near face must be at z 5.5, not moved on by the parent's own 6.
        wall.Transform.SetParent(mover.Transform);
        Box("Hidden", new Vector3(0, 0, 9), Vector3.One, layer: Layers.IgnoreRaycast);
        Box("Civilian", new Vector3(0, 0, 12), Vector3.One, layer: Civil);
        Sphere("Ball", new Vector3(3, 0, 6), 0.5f);
        var capsule = new SceneObject("Pill");
        capsule.Transform.Position = new Vector3(-3, 0, 6);
        var cc = capsule.AddComponent<CapsuleCollider>();
        cc.Radius = 0.5f;
        cc.Height = 3f;
        engine.Steps(1);
        return engine;
    }

    /// <summary>
    /// Distances run from the origin to the near face, 0.5 before a box's centre: the trigger at z
    /// 3 is met at 2.5, so a reach of 2.4 misses. A shape that holds the origin is skipped, so from
    /// z 3 the next hit is the wall at 5.5, 2.5 away. Off centre by 0.3, the ball is met sqrt(0.25
    /// - 0.09) = 0.4 before its centre, at 5.6. The pill's height of 3 includes its caps, so its
    /// top is at y 1.5, 3.5 below a ray starting at y 5.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3, float, int, string?, float> RayCases => new()
    {
        { "hits a trigger", Vector3.Zero, Vector3.UnitZ, 100f, Layers.DefaultRaycastLayers, "Trigger", 2.5f },
        { "direction need not be unit", Vector3.Zero, new Vector3(0, 0, 7), 100f, Layers.DefaultRaycastLayers, "Trigger", 2.5f },
        { "hits a child collider of a body", new Vector3(0, 0, 4), Vector3.UnitZ, 100f, Layers.DefaultRaycastLayers, "Wall", 1.5f },
        { "skips Ignore Raycast by default", new Vector3(0, 0, 7), Vector3.UnitZ, 100f, Layers.DefaultRaycastLayers, "Civilian", 4.5f },
        { "all layers hit Ignore Raycast", new Vector3(0, 0, 7), Vector3.UnitZ, 100f, Layers.AllLayers, "Hidden", 1.5f },
        { "a mask narrows it", Vector3.Zero, Vector3.UnitZ, 100f, 1 << Civil, "Civilian", 11.5f },
        { "origin inside a shape", new Vector3(0, 0, 3), Vector3.UnitZ, 100f, Layers.DefaultRaycastLayers, "Wall", 2.5f },
        { "origin inside, going back out", new Vector3(0, 0, 6.2f), -Vector3.UnitZ, 100f, Layers.DefaultRaycastLayers, "Trigger", 2.7f },
        { "miss behind", Vector3.Zero, -Vector3.UnitZ, 100f, Layers.AllLayers, null, 0f },
        { "miss short of the distance", Vector3.Zero, Vector3.UnitZ, 2.4f, Layers.AllLayers, null, 0f },
        { "zero direction", Vector3.Zero, Vector3.Zero, 100f, Layers.AllLayers, null, 0f },
        { "sphere", new Vector3(3, 0, 0), Vector3.UnitZ, 100f, Layers.DefaultRaycastLayers, "Ball", 5.5f },
        { "sphere off centre", new Vector3(3.3f, 0, 0), Vector3.UnitZ, 100f, Layers.DefaultRaycastLayers, "Ball", 6f - 0.4f },
        { "capsule cap from above", new Vector3(-3, 5, 6), -Vector3.UnitY, 100f, Layers.DefaultRaycastLayers, "Pill", 3.5f },
        { "capsule side", new Vector3(-3, 0.9f, 0), Vector3.UnitZ, 100f, Layers.DefaultRaycastLayers, "Pill", 5.5f },
    };

    [Theory]
    [MemberData(nameof(RayCases))]
    public void Raycast_FindsTheNearestAcceptedShape(string why, Vector3 origin, Vector3 direction, float maxDistance, int mask, string? expected, float distance)
    {
        var engine = RayFixture();
        bool found = engine.Physics().Raycast(origin, direction, out var hit, maxDistance, mask);

        Assert.True(found == (expected is not null), $"{why}: found {(found ? hit.Collider.SceneObject.Name : "nothing")}");
        // Misses end here, before the direction is normalized: the zero direction has no unit
        // vector.
        if (expected is null) return;
        Assert.Equal(expected, hit.Collider.SceneObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
        var unit = Vector3.Normalize(direction);
        // The point is checked against the expected distance along the unit direction, so a
        // direction of length 7 must not stretch it.
        Assert.True(Vector3.Distance(origin + unit * distance, hit.Point) < 1e-3f, $"{why}: point {hit.Point}");
        // The normal must point back at the origin's side. Square on to a face the dot product is
        // -1; for the ball hit off centre it is -0.4 / 0.5 = -0.8, still within the limit.
        Assert.True(Vector3.Dot(hit.Normal, unit) < -0.5f, $"{why}: normal {hit.Normal} does not face the ray");
        Assert.Equal(1f, hit.Normal.Length(), 3);
    }

    [Fact]
    public void Raycast_ReportsTheBodyThatOwnsAChildCollider()
    {
        var engine = RayFixture();
        Assert.True(engine.Physics().Raycast(new Vector3(0, 0, 4), Vector3.UnitZ, out var hit));
        Assert.Equal("Wall", hit.Collider.SceneObject.Name);
        Assert.NotNull(hit.Rigidbody);
        // The hit's own SceneObject is the one with the body, while its collider's SceneObject is
        // the child that was struck.
        Assert.Equal("Mover", hit.SceneObject.Name);
    }

    /// <summary>
    /// A unit box on Default at the origin, a sphere of radius 0.5 on Civil at x 2, a trigger box on Default
    /// at z 2, and a disabled box at z -2.
    /// </summary>
    private static Engine OverlapFixture()
    {
        var engine = TestEngines.Create();
        Box("Box", Vector3.Zero, Vector3.One);
        Sphere("Civilian", new Vector3(2, 0, 0), 0.5f, layer: Civil);
        Box("Zone", new Vector3(0, 0, 2), Vector3.One, trigger: true);
        // Switched off before the first step, yet placed within reach of the 2.6 cases, so that
        // only its disabled state can keep it out of the results.
        Box("Off", new Vector3(0, 0, -2), Vector3.One).GetComponent<BoxCollider>()!.Enabled = false;
        engine.Steps(1);
        return engine;
    }

    /// <summary>
    /// A shape counts when its nearest surface point is within the radius. From x 1.4 the box's
    /// face at 0.5 is 0.9 away, beyond 0.85, while the sphere starts at 1.5. From (1.2, 1.2, 0) the
    /// box's corner at (0.5, 0.5) is about 0.99 away, beyond 0.9, although the bounds of the two
    /// overlap; this case fails if only bounds are compared.
    /// </summary>
    public static TheoryData<string, Vector3, float, int, string> OverlapCases => new()
    {
        { "inside one box", Vector3.Zero, 0.2f, Layers.AllLayers, "Box" },
        { "everything but the disabled one", Vector3.Zero, 2.6f, Layers.AllLayers, "Box,Civilian,Zone" },
        { "by layer", Vector3.Zero, 2.6f, 1 << Civil, "Civilian" },
        { "two surfaces in reach", new Vector3(1, 0, 0), 0.6f, Layers.AllLayers, "Box,Civilian" },
        { "close to the sphere only", new Vector3(1.4f, 0, 0), 0.85f, Layers.AllLayers, "Civilian" },
        { "within the box's bounds but off its corner", new Vector3(1.2f, 1.2f, 0), 0.9f, Layers.AllLayers, "" },
        { "far away", new Vector3(5, 5, 5), 1f, Layers.AllLayers, "" },
        { "disabled collider alone", new Vector3(0, 0, -2), 0.3f, Layers.AllLayers, "" },
    };

    [Theory]
    [MemberData(nameof(OverlapCases))]
    public void OverlapSphere_FindsTheShapesItTouches(string why, Vector3 centre, float radius, int mask, string expected)
    {
        var engine = OverlapFixture();
        var found = engine.Physics().OverlapSphere(centre, radius, mask);
        // Sorted by name, so the table does not depend on the order in which the query returns its
        // hits.
        var names = found.Select(c => c.SceneObject.Name).Order(StringComparer.Ordinal);
        Assert.True(expected == string.Join(",", names), $"{why}: found [{string.Join(",", names)}]");

        // The buffered form finds the same, and stores no more than its buffer holds.
        var buffer = new Collider[4];
        int stored = engine.Physics().OverlapSphereNonAlloc(centre, radius, buffer, mask);
        // This comparison does depend on order: both forms must list the same colliders in the
        // same sequence.
        Assert.Equal(found, buffer[..stored]);
        var one = new Collider[1];
        // With room for one, the count returned is what was stored, not what was found: 1 when
        // three shapes match, 0 when none do.
        Assert.Equal(Math.Min(1, found.Length), engine.Physics().OverlapSphereNonAlloc(centre, radius, one, mask));
    }

    [Fact]
    public void OverlapSphereNonAlloc_InSteadyUse_AllocatesNothing()
    {
        var engine = OverlapFixture();
        var physics = engine.Physics();
        var buffer = new Collider[8];
        // A first call outside the measurement takes any one-time allocation, so that only
        // repeated use is counted.
        physics.OverlapSphereNonAlloc(Vector3.Zero, 2.6f, buffer);
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        int total = 0;
        for (int i = 0; i < 100; i++) total += physics.OverlapSphereNonAlloc(Vector3.Zero, 2.6f, buffer);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Box, Civilian and Zone on each of 100 calls; this also proves that the measured calls
        // did real work.
        Assert.Equal(300, total);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Queries_SeeTransformMovesAndScaleBeforeTheNextStep()
    {
        var engine = TestEngines.Create();
        var wall = Box("Wall", new Vector3(0, 0, 5), Vector3.One);
        var bodyObj = Sphere("Body", new Vector3(10, 0, 0), 0.5f).WithBody(BodyKind.Kinematic);
        engine.Steps(1);

        // No step runs from here on. A query using the old places would report the wall at 4.5
        // instead of the body at 10 - 0.5 = 9.5.
        wall.Transform.Position = new Vector3(0, 0, 20);
        bodyObj.Transform.Position = new Vector3(0, 0, 10);
        Assert.True(engine.Physics().Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Body", hit.Collider.SceneObject.Name);
        Assert.Equal(9.5f, hit.Distance, 3);

        // Scale multiplies the radius, 0.5 * 4 = 2, so the near surface moves from 9.5 to 8.
        bodyObj.Transform.LocalScale = new Vector3(4, 4, 4);
        Assert.True(engine.Physics().Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(8f, hit.Distance, 3);
    }

    [Theory]
    [InlineData(270f, 480f, 1)]
    [InlineData(520f, 940f, 0)]
    public void Press_TapsTheColliderUnderThePointer(float x, float y, int expectedTaps)
    {
        var engine = TestEngines.Create();
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 0, -10);
        var target = Box("Target", Vector3.Zero, Vector3.One);
        var rec = target.AddComponent<HookRecorder>();
        engine.Steps(1);

        engine.RunFrame(TestEngines.Step, new InputSnapshot { PointerPressed = true, PointerHeld = true, PointerPosition = new Vector2(x, y) });
        // The pointer stays held without a new press; the expected single tap shows that holding
        // does not count again.
        engine.RunFrame(TestEngines.Step, new InputSnapshot { PointerHeld = true, PointerPosition = new Vector2(x, y) });

        Assert.Equal(expectedTaps, rec.Taps);
    }
}
