using System.Numerics;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Physics.Internal;

namespace RicochetRun.Platform.Physics;

/// <summary>
/// The base of the colliders that trigger and tap hooks report. A collider without a rigid body on its
/// object (or an ancestor) is static. Disabling it removes it from every contact and trigger pair; enabling
/// it again makes its trigger pairs enter again.
/// </summary>
/// <remarks>
/// The shape's size follows the object's world scale, read at each physics step. Its pose inside its rigid
/// body is taken when it joins the body; a static collider follows its own transform.
/// </remarks>
public abstract class Collider : Behaviour
{
    private bool _isTrigger;
    private Vector3 _center;
    private int _group;
    [CloneIgnore] private ColliderShape? _shape;

    /// <summary>A trigger reports entries and makes no contacts.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            GeometryChanged();
        }
    }

    /// <summary>Centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>The rigid body that owns this collider (on its object or an ancestor), or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => GetComponentInParent<Rigidbody>();

    /// <summary>The world-space box around the shape as the physics world sees it (empty when not in the world).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (_shape?.Body is null) return (Transform.Position, Transform.Position);
            var box = _shape.WorldBoundingBox;
            return (box.Min.ToNumerics(), box.Max.ToNumerics());
        }
    }

    /// <summary>Colliders that share a non-zero group never touch (the limbs of one ragdoll).</summary>
    internal int CollisionGroup
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group = value;
            GeometryChanged();
        }
    }

    internal ColliderShape? Shape
    {
        get => _shape;
        set => _shape = value;
    }

    /// <summary>Shape kind, extents (see <see cref="ColliderShape.Extents"/>) for a world scale.</summary>
    internal abstract (ShapeKind Kind, Vector3 Extents) Geometry(Vector3 worldScale);

    protected void GeometryChanged()
    {
        if (_shape is not null) Engine?.GetModule<PhysicsWorld>()?.MarkDirty(this);
    }

    protected override void OnEnable() => World.Physics().Register(this);

    protected override void OnDisable() => Engine?.GetModule<PhysicsWorld>()?.Unregister(this);

    // Disabled first, so the shape is out of the world by now.
    protected override void OnDestroy()
    {
        _shape?.Release();
        _shape = null;
    }
}
