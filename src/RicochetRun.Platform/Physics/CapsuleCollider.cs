using System.Numerics;
using RicochetRun.Platform.Physics.Internal;

namespace RicochetRun.Platform.Physics;

/// <summary>A capsule along the local y axis: <see cref="Height"/> is the whole length, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            GeometryChanged();
        }
    }

    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            GeometryChanged();
        }
    }

    internal override (ShapeKind Kind, Vector3 Extents) Geometry(Vector3 worldScale)
    {
        var s = Vector3.Abs(worldScale);
        float r = MathF.Max(MathF.Abs(_radius) * MathF.Max(s.X, s.Z), PhysicsWorld.MinExtent);
        // A capsule shorter than its two caps is a sphere: the straight part never goes below zero.
        float half = MathF.Max(MathF.Abs(_height) * s.Y * 0.5f - r, 0f);
        return (ShapeKind.Capsule, new Vector3(r, half, 0));
    }
}
