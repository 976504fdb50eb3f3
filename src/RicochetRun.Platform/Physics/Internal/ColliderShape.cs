using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace RicochetRun.Platform.Physics.Internal;

/// <summary>
/// The Jitter2 shape of one <see cref="Collider"/>: a box, sphere or capsule placed at a pose inside its body's frame.
/// It carries the flags the broad-phase filter needs, so the filter reads them with one type check and never
/// touches scene objects (it may run on a worker thread).
/// </summary>
internal sealed class ColliderShape : RigidBodyShape
{
    private Quaternion _localRotation = Quaternion.Identity;
    private Quaternion _inverseRotation = Quaternion.Identity;
    private bool _rotated;

    private Collider? _owner;

    public ColliderShape(Collider owner) => _owner = owner;

    /// <summary>The collider this shape stands for; only a shape in the world is asked, and such a shape has one.</summary>
    public Collider Owner => _owner ?? throw new InvalidOperationException("The collider of this shape was destroyed.");

    /// <summary>
    /// Lets go of the destroyed collider. Jitter2 keeps removed shapes in the free slots of its arrays until it
    /// reuses them, and through the collider such a shape would keep its whole level reachable.
    /// </summary>
    public void Release()
    {
        _owner = null;
        Body = null;
    }

    public PhysicsBody? Body { get; set; }

    public ShapeKind Kind { get; private set; }

    /// <summary>Half extents for a box; x is the radius and y the half length of the straight part for a capsule.</summary>
    public Vector3 Extents { get; private set; }

    public Vector3 LocalPosition { get; private set; }

    /// <summary>Waiting in the world's queue to be (re)built.</summary>
    public bool Queued;

    /// <summary>Waiting for the world to compare its layer and scale with what it was built for.</summary>
    public bool RefreshQueued;

    /// <summary>Rises with each registration: the order of the world's collider list.</summary>
    public long Seq;

    /// <summary>The world scale the extents were built for; a change rebuilds the shape.</summary>
    public Vector3 BuiltScale;

    public bool IsTrigger;
    public int Layer;

    /// <summary>
    /// A behaviour on the collider's object, or on its body's, takes trigger entries. A trigger pair of two shapes
    /// nobody listens to would send its entry to no one, so it is not tested.
    /// </summary>
    public bool Listened;

    /// <summary>Shapes of one ragdoll share a group and never touch each other; 0 is no group.</summary>
    public int Group;

    public void SetGeometry(ShapeKind kind, Vector3 extents, Vector3 localPosition, Quaternion localRotation)
    {
        Kind = kind;
        Extents = extents;
        LocalPosition = localPosition;
        _localRotation = Quaternion.Normalize(localRotation);
        _inverseRotation = Quaternion.Conjugate(_localRotation);
        _rotated = MathF.Abs(_localRotation.W) < 0.999999f;
    }

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var d = new Vector3(direction.X, direction.Y, direction.Z);
        if (_rotated) d = Vector3.Transform(d, _inverseRotation);
        Vector3 s;
        switch (Kind)
        {
            case ShapeKind.Box:
                s = new Vector3(
                    d.X >= 0 ? Extents.X : -Extents.X,
                    d.Y >= 0 ? Extents.Y : -Extents.Y,
                    d.Z >= 0 ? Extents.Z : -Extents.Z);
                break;
            case ShapeKind.Sphere:
                s = SphereSupport(d, Extents.X);
                break;
            default:
                s = SphereSupport(d, Extents.X) + new Vector3(0, d.Y >= 0 ? Extents.Y : -Extents.Y, 0);
                break;
        }
        if (_rotated) s = Vector3.Transform(s, _localRotation);
        s += LocalPosition;
        result = new JVector(s.X, s.Y, s.Z);
    }

    private static Vector3 SphereSupport(Vector3 d, float radius)
    {
        float len = d.Length();
        return len < 1e-12f ? new Vector3(radius, 0, 0) : d * (radius / len);
    }

    public override void GetCenter(out JVector point) => point = LocalPosition.ToJ();

    /// <summary>
    /// The world box in closed form. Jitter2's own asks the support map in six directions, which for every awake
    /// shape at every step was a tenth of a busy step.
    /// </summary>
    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        var bodyRotation = new Quaternion(orientation.X, orientation.Y, orientation.Z, orientation.W);
        var centre = new Vector3(position.X, position.Y, position.Z) + Vector3.Transform(LocalPosition, bodyRotation);
        Vector3 half;
        switch (Kind)
        {
            case ShapeKind.Sphere:
                half = new Vector3(Extents.X);
                break;
            case ShapeKind.Box:
            {
                var m = Matrix4x4.CreateFromQuaternion(_rotated ? bodyRotation * _localRotation : bodyRotation);
                var e = Extents;
                half = new Vector3(
                    MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
                    MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
                    MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
                break;
            }
            default:
            {
                var axis = Vector3.Transform(Vector3.UnitY, _rotated ? bodyRotation * _localRotation : bodyRotation);
                half = Vector3.Abs(axis) * Extents.Y + new Vector3(Extents.X);
                break;
            }
        }
        box = new JBoundingBox((centre - half).ToJ(), (centre + half).ToJ());
    }

    /// <summary>
    /// Closed-form mass properties about the body origin (unit density), so that building a body costs no
    /// tessellation; the body's mass is set afterwards and scales these.
    /// </summary>
    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        float ix, iy, iz;
        switch (Kind)
        {
            case ShapeKind.Box:
            {
                var size = Extents * 2f;
                mass = size.X * size.Y * size.Z;
                ix = mass / 12f * (size.Y * size.Y + size.Z * size.Z);
                iy = mass / 12f * (size.X * size.X + size.Z * size.Z);
                iz = mass / 12f * (size.X * size.X + size.Y * size.Y);
                break;
            }
            case ShapeKind.Sphere:
            {
                float r = Extents.X;
                mass = 4f / 3f * MathF.PI * r * r * r;
                ix = iy = iz = 0.4f * mass * r * r;
                break;
            }
            default:
            {
                // A cylinder of the whole length: close enough for a limb, and never zero.
                float r = Extents.X, h = 2f * (Extents.Y + r);
                mass = MathF.PI * r * r * h;
                iy = 0.5f * mass * r * r;
                ix = iz = mass / 12f * (3f * r * r + h * h);
                break;
            }
        }
        // Rotate the principal moments into the body frame, then move them to the body origin.
        var m = Matrix4x4.CreateFromQuaternion(_localRotation);
        var local = new Matrix4x4(ix, 0, 0, 0, 0, iy, 0, 0, 0, 0, iz, 0, 0, 0, 0, 1);
        var rotated = Matrix4x4.Transpose(m) * local * m;
        var p = LocalPosition;
        float pp = p.LengthSquared();
        inertia = new JSymmetricMatrix(
            rotated.M11 + mass * (pp - p.X * p.X),
            rotated.M12 - mass * p.X * p.Y,
            rotated.M13 - mass * p.X * p.Z,
            rotated.M22 + mass * (pp - p.Y * p.Y),
            rotated.M23 - mass * p.Y * p.Z,
            rotated.M33 + mass * (pp - p.Z * p.Z));
        com = p.ToJ();
    }
}
