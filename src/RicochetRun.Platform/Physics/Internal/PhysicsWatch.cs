using RicochetRun.Platform.Objects.Internal;

namespace RicochetRun.Platform.Physics.Internal;

/// <summary>
/// What the physics world follows on one transform: the body placed by it and the colliders built from its scale
/// and its object's layer. A change marks them for the next sync instead of every body being read at every step.
/// Kept on the transform once made, so that a pooled object taken again makes none.
/// </summary>
internal sealed class PhysicsWatch(PhysicsWorld world) : TransformWatch
{
    public PhysicsBody? Body;

    public readonly List<ColliderShape> Shapes = new(1);

    public PhysicsWorld World => world;

    public override void Changed() => world.Moved(this);
}
