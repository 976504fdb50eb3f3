using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using RicochetRun.Platform.Physics.Internal;

namespace RicochetRun.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Joins <paramref name="a"/> and <paramref name="b"/> at <paramref name="anchor"/> (world space).</summary>
    public Joint AddBallSocket(Rigidbody a, Rigidbody b, Vector3 anchor) =>
        Add(JointType.BallSocket, a, b, anchor, Vector3.UnitY, 0f, 0f);

    /// <summary>Keeps <paramref name="b"/>'s copy of <paramref name="axis"/> (world space, as it is now) within <paramref name="maxDegrees"/> of <paramref name="a"/>'s.</summary>
    public Joint AddConeLimit(Rigidbody a, Rigidbody b, Vector3 axis, float maxDegrees) =>
        Add(JointType.ConeLimit, a, b, Vector3.Zero, axis, 0f, maxDegrees);

    /// <summary>Limits the twist of <paramref name="b"/> about <paramref name="axis"/> (world space) to the range, in degrees from now.</summary>
    public Joint AddTwistLimit(Rigidbody a, Rigidbody b, Vector3 axis, float minDegrees, float maxDegrees) =>
        Add(JointType.TwistLimit, a, b, Vector3.Zero, axis, minDegrees, maxDegrees);

    /// <summary>A hinge at <paramref name="anchor"/> about <paramref name="axis"/> (world space), turning within the range in degrees from now.</summary>
    public Joint AddHinge(Rigidbody a, Rigidbody b, Vector3 anchor, Vector3 axis, float minDegrees, float maxDegrees) =>
        Add(JointType.Hinge, a, b, anchor, axis, minDegrees, maxDegrees);

    /// <summary>Takes the joint out of the world for good.</summary>
    public void RemoveJoint(Joint joint)
    {
        ArgumentNullException.ThrowIfNull(joint);
        if (joint.Main.IsValid) _world.Remove(joint.Main);
        if (joint.Second is { IsValid: true } second) _world.Remove(second);
    }

    private Joint Add(JointType type, Rigidbody a, Rigidbody b, Vector3 anchor, Vector3 axis, float min, float max)
    {
        var b1 = BodyOf(a, nameof(a));
        var b2 = BodyOf(b, nameof(b));
        Joint joint = type switch
        {
            JointType.BallSocket => new Joint(type, _world.CreateConstraint<BallSocket>(b1, b2)),
            JointType.ConeLimit => new Joint(type, _world.CreateConstraint<ConeLimit>(b1, b2)),
            JointType.TwistLimit => new Joint(type, _world.CreateConstraint<TwistAngle>(b1, b2)),
            _ => new Joint(type, _world.CreateConstraint<HingeAngle>(b1, b2), _world.CreateConstraint<BallSocket>(b1, b2)),
        };
        Setup(joint, anchor, axis, min, max);
        return joint;
    }

    private RigidBody BodyOf(Rigidbody rb, string name)
    {
        ArgumentNullException.ThrowIfNull(rb, name);
        Flush();
        return rb.Body?.Body ?? throw new InvalidOperationException($"The rigid body on '{rb.SceneObject.Name}' is not in the world (disabled or destroyed).");
    }

    internal static void Setup(Joint joint, Vector3 anchor, Vector3 axis, float min, float max)
    {
        var a = anchor.ToJ();
        var dir = Vector3.Normalize(axis).ToJ();
        switch (joint.Main)
        {
            case HingeAngle hinge:
                hinge.Initialize(dir, AngularLimit.FromDegree(min, max));
                ((BallSocket)joint.Second!).Initialize(a);
                break;
            case BallSocket socket:
                socket.Initialize(a);
                break;
            case ConeLimit cone:
                cone.Initialize(dir, AngularLimit.FromDegree(0f, max));
                break;
            case TwistAngle twist:
                twist.Initialize(dir, dir, AngularLimit.FromDegree(min, max));
                break;
        }
    }
}
