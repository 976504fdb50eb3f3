using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using RicochetRun.Platform.Physics.Internal;

namespace RicochetRun.Platform.Tests.Physics.Behavior;

/// <summary>
/// A collider's world box is worked out in closed form for speed: it must be the box that the shape's own support
/// map gives (Jitter2's general way), or the broad phase misses pairs or reports false ones.
/// </summary>
public class ColliderBoxTests
{
    public static TheoryData<int, Vector3, Vector3, Vector3, Vector3> Shapes => new()
    {
        // kind (a ShapeKind), extents, local position, local rotation (Euler, rad), body rotation (Euler, rad)
        { (int)ShapeKind.Box, new Vector3(0.5f, 1f, 2f), Vector3.Zero, Vector3.Zero, Vector3.Zero },
        { (int)ShapeKind.Box, new Vector3(0.5f, 1f, 2f), new Vector3(1, -2, 0.5f), Vector3.Zero, new Vector3(0.3f, 1.1f, -0.7f) },
        { (int)ShapeKind.Box, new Vector3(0.2f, 0.4f, 3f), new Vector3(0, 1, 0), new Vector3(0.9f, 0, 0.4f), new Vector3(-0.2f, 2.5f, 0.1f) },
        { (int)ShapeKind.Sphere, new Vector3(0.7f), new Vector3(0.3f, 0.2f, -1f), new Vector3(1, 2, 3), new Vector3(0.5f, -1.2f, 2f) },
        { (int)ShapeKind.Capsule, new Vector3(0.3f, 0.6f, 0), Vector3.Zero, Vector3.Zero, Vector3.Zero },
        { (int)ShapeKind.Capsule, new Vector3(0.3f, 0.6f, 0), new Vector3(0, 0.9f, 0.1f), new Vector3(1.57f, 0, 0), new Vector3(0.4f, 0.8f, -0.3f) },
        { (int)ShapeKind.Capsule, new Vector3(0.1f, 1.5f, 0), new Vector3(-0.5f, 0, 0), new Vector3(0.2f, 0.7f, 1.1f), new Vector3(2.9f, -0.4f, 0.6f) },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void WorldBox_IsTheSupportMapsBox(int kind, Vector3 extents, Vector3 localPosition, Vector3 localEuler, Vector3 bodyEuler)
    {
        var shape = new ColliderShape(null!);
        shape.SetGeometry((ShapeKind)kind, extents, localPosition, Quaternion.CreateFromYawPitchRoll(localEuler.Y, localEuler.X, localEuler.Z));
        var q = Quaternion.CreateFromYawPitchRoll(bodyEuler.Y, bodyEuler.X, bodyEuler.Z);
        var orientation = new JQuaternion(q.X, q.Y, q.Z, q.W);
        var position = new JVector(4f, -1f, 12f);

        shape.CalculateBoundingBox(orientation, position, out var ours);
        ShapeHelper.CalculateBoundingBox(shape, orientation, position, out var general);

        const float tolerance = 1e-4f;
        Assert.Equal(general.Min.X, ours.Min.X, tolerance);
        Assert.Equal(general.Min.Y, ours.Min.Y, tolerance);
        Assert.Equal(general.Min.Z, ours.Min.Z, tolerance);
        Assert.Equal(general.Max.X, ours.Max.X, tolerance);
        Assert.Equal(general.Max.Y, ours.Max.Y, tolerance);
        Assert.Equal(general.Max.Z, ours.Max.Z, tolerance);
    }
}
