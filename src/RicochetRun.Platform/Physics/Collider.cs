using System.Numerics;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Physics;

/// <summary>
/// The base of the colliders that trigger and tap hooks report. A collider without a rigid body on its
/// object (or an ancestor) is static. Disabling it removes it from every contact and trigger pair.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports entries and makes no contacts.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>The rigid body that owns this collider (on its object or an ancestor), or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();
}

/// <summary>A box of <see cref="Size"/> (full extents, local space) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

/// <summary>A capsule along the local y axis: <see cref="Height"/> is the whole length, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;
}
