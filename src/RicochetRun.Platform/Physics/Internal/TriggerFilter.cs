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

    /// <summary>
    /// Whether the tree keeps the pair at all: not for two shapes of one ragdoll, two layers that do not collide, a
    /// trigger pair that no shape of it is heard of (<see cref="Filter"/> would refuse those at every step), nor two
    /// bodies that are not dynamic and have no trigger between them (two animated limbs, a limb and the track),
    /// between which Jitter2 makes no contact. A shape's group changes only while it is out of the tree. The tree asks only when a shape is put in or moves out of its box,
    /// so what changes the answer puts the shape back: a rebuild (layer, trigger flag, group, the layer matrix),
    /// a body turning dynamic (<see cref="PhysicsWorld.ApplyMotion"/>), a listener joining (<see cref="PhysicsWorld.ListenerAdded"/>).
    /// </summary>
    public bool MayPair(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (Apart(a, b)) return false;
        if (a.IsTrigger || b.IsTrigger) return a.Listened || b.Listened;
        return a.RigidBody.MotionType == MotionType.Dynamic || b.RigidBody.MotionType == MotionType.Dynamic;
    }

    // Two shapes of one ragdoll, or of layers that do not collide: never a contact, never a trigger entry.
    private bool Apart(ColliderShape a, ColliderShape b) =>
        (a.Group != 0 && a.Group == b.Group) || !matrix.Collides(a.Layer, b.Layer);

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b) return true;
        if (Apart(a, b)) return false;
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
