using System.Numerics;
using RicochetRun.Platform.Physics.Internal;

namespace RicochetRun.Platform.Physics;

/// <summary>A sphere around <see cref="Collider.Center"/>; the largest axis of the world scale scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            GeometryChanged();
        }
    }

    internal override (ShapeKind Kind, Vector3 Extents) Geometry(Vector3 worldScale)
    {
        var s = Vector3.Abs(worldScale);
        float r = MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        return (ShapeKind.Sphere, new Vector3(MathF.Max(r, PhysicsWorld.MinExtent), 0, 0));
    }
}
