using System.Numerics;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Physics;

/// <summary>What a ray met: the collider, the body that owns it, the point, the surface normal and the distance.</summary>
public readonly record struct RaycastHit(Collider Collider, Rigidbody? Rigidbody, Vector3 Point, Vector3 Normal, float Distance)
{
    public Transform Transform => Collider.Transform;

    /// <summary>The object the hit belongs to: the rigid body's object, else the collider's own.</summary>
    public SceneObject SceneObject => Rigidbody is not null ? Rigidbody.SceneObject : Collider.SceneObject;
}
