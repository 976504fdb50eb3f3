/*
 * Turns a local box size into world half extents, and marks the collider dirty in the physics
 * world when the size is set.
 */
using System.Numerics;
using RicochetRun.Platform.Physics.Internal;

namespace RicochetRun.Platform.Physics;

/// <summary>A box of <see cref="Size"/> (full extents, local space) around <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = value;
            GeometryChanged();
        }
    }

    /// <summary>
    /// Abs keeps mirrored scales positive: size 2 at scale -3 gives half extent 3. A flat axis is
    /// raised to MinExtent.
    /// </summary>
    internal override (ShapeKind Kind, Vector3 Extents) Geometry(Vector3 worldScale) =>
        (ShapeKind.Box, Vector3.Max(Vector3.Abs(_size * worldScale) * 0.5f, new Vector3(PhysicsWorld.MinExtent)));
}
