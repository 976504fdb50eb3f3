using Jitter2.Collision;
using Jitter2.Dynamics;

namespace RicochetRun.Platform.Physics.Internal;

/// <summary>
/// The broad-phase filter: layers, ragdoll groups and triggers. Jitter2 never reports kinematic–static pairs
/// to its contact events, so a trigger pair is tested here with the narrow phase, recorded, and refused as a
/// contact. It may run on worker threads during a multithreaded step, hence the lock around the record.
/// </summary>
internal sealed class TriggerFilter(LayerCollisionMatrix matrix) : IBroadPhaseFilter
{
    private readonly Lock _lock = new();

    public HashSet<TriggerPair> Current { get; set; } = [];

    /// <summary>Both shapes are of one ragdoll: they never touch. A shape's group changes only while it is out of the tree.</summary>
    public static bool SameGroup(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is ColliderShape { Group: not 0 } a && proxyB is ColliderShape b && a.Group == b.Group;

    /// <summary>
    /// Neither shape is a trigger and neither body is dynamic (two animated limbs, a limb and the track): Jitter2
    /// makes no contact between such bodies, so the pair is kept out of the tree's pair set. A body that turns
    /// dynamic has its shapes put back in the tree (<see cref="PhysicsWorld.ApplyMotion"/>), which finds its pairs anew.
    /// </summary>
    public static bool NeverMeet(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is ColliderShape { IsTrigger: false } a && proxyB is ColliderShape { IsTrigger: false } b
        && a.RigidBody.MotionType != MotionType.Dynamic && b.RigidBody.MotionType != MotionType.Dynamic;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (a.Group != 0 && a.Group == b.Group) return false;
        if (!matrix.Collides(a.Layer, b.Layer)) return false;
        if (!a.IsTrigger && !b.IsTrigger) return true;
        if (!a.Listened && !b.Listened) return false;

        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if (bodyA.MotionType == MotionType.Static && bodyB.MotionType == MotionType.Static) return false;
        var posA = bodyA.Position;
        var posB = bodyB.Position;
        var oriA = bodyA.Orientation;
        var oriB = bodyB.Orientation;
        if (NarrowPhase.Overlap(a, b, oriA, oriB, posA, posB))
        {
            lock (_lock) Current.Add(TriggerPair.Of(a, b));
        }
        return false;
    }
}
