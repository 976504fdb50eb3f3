using System.Numerics;
using Jitter2.Dynamics;

namespace RicochetRun.Platform.Physics.Internal;

/// <summary>
/// One Jitter2 body and what the adapter knows about it: the component that owns it (a <see cref="Rigidbody"/>,
/// or the single static <see cref="Collider"/> of an object with no rigid body), its shapes, and the pose it
/// last wrote to (or read from) the transform, which tells a move through the transform from the body's own motion.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody body, Rigidbody? owner, Collider? staticOwner)
    {
        Body = body;
        Owner = owner;
        StaticOwner = staticOwner;
    }

    public RigidBody Body { get; }

    /// <summary>The rigid body component; null for a static collider's own body.</summary>
    public Rigidbody? Owner { get; }

    public Collider? StaticOwner { get; }

    public readonly List<ColliderShape> Shapes = [];

    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;

    /// <summary>Where a kinematic body was before its transform was moved since the last step; it travels there by velocity.</summary>
    public bool HasStepOrigin;
    public Vector3 StepOriginPosition;
    public Quaternion StepOriginRotation;

    /// <summary>
    /// While <see cref="HasStepOrigin"/>: the body already stands at its transform (a query between steps put it
    /// there) rather than at its origin.
    /// </summary>
    public bool AtStepTarget;

    /// <summary>While <see cref="AtStepTarget"/>: a shape's leaf had to move in the broad phase to be found there.</summary>
    public bool Refitted;

    /// <summary>Set while the step runs with a velocity that includes a transform move; the owner's velocity comes back after it.</summary>
    public bool RestoreVelocity;
    public Vector3 UserVelocity;
    public Vector3 UserAngularVelocity;

    /// <summary>How the body moved over the last step, a transform-led travel included (what a ragdoll limb carries on).</summary>
    public Vector3 StepVelocity;
    public Vector3 StepAngularVelocity;

    /// <summary>Depth of the transform in its hierarchy: parents write their pose back before their children.</summary>
    public int Depth;

    /// <summary>Impulse of continuous forces gathered since the last step (force × step).</summary>
    public Vector3 PendingImpulse;

    public TimeSpan DefaultDeactivationTime;

    /// <summary>Spreads the far bodies' syncs over the steps: a body syncs at the steps where this matches.</summary>
    public int SyncPhase;

    public bool IsStatic => Owner is null;

    public Objects.Transform Transform => Owner is not null ? Owner.Transform : StaticOwner!.Transform;
}
