using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Objects.Internal;
using RicochetRun.Platform.Physics.Internal;
using RicochetRun.Platform.Time;

namespace RicochetRun.Platform.Physics;

/// <summary>
/// The engine's physics on Jitter2: steps the bodies at the fixed step, reports trigger entries and taps, and
/// answers ray casts and sphere overlaps. One per engine (<see cref="Of"/>); everything runs on the engine's thread.
/// </summary>
/// <remarks>
/// <para>Registration is lazy: colliders and rigid bodies that are enabled, disabled or changed are queued and
/// joined to their Jitter2 bodies before the next step or query, so that the order in which components are added
/// does not matter.</para>
/// <para>Transforms are the truth between steps. Before each step (and before a query, when any transform has
/// moved) a body whose transform was moved is brought there: a dynamic or static body is placed, a kinematic one
/// is sent there by velocity over the step so that it pushes what it meets. After the step, moving bodies write
/// their pose back to their transforms.</para>
/// </remarks>
public sealed partial class PhysicsWorld : IEngineModule, IEngineAware, IDisposable
{
    /// <summary>The smallest half extent or radius a shape gets: a zero-sized shape breaks the narrow phase.</summary>
    public const float MinExtent = 0.001f;

    /// <summary>Jitter2 substeps per fixed step.</summary>
    public const int PhysicsSubsteps = 2;

    private readonly World _world;
    private readonly TriggerFilter _filter;
    private readonly List<PhysicsBody> _bodies = [];
    private readonly HashSet<Collider> _colliders = [];
    private readonly List<Collider> _colliderList = [];
    private readonly List<Collider> _dirty = [];
    private readonly List<Collider> _dirtySpare = [];
    private readonly List<Collider> _registering = [];
    private Engine? _engine;
    private Vector3 _gravity = new(0, -9.81f, 0);
    private int _registered;
    private long _colliderSeq;

    public PhysicsWorld()
    {
        // Two substeps keep Jitter2's inner step at 0.01 s (it asks for 1/60 s at most): ragdoll joints then
        // drift half as far and hold their limits, for about a tenth more step time in a busy scene.
        _world = new World { SolveMode = SolveMode.Deterministic, SubstepCount = PhysicsSubsteps };
        _world.Gravity = _gravity.ToJ();
        _filter = new TriggerFilter(LayerMatrix);
        _world.BroadPhaseFilter = _filter;
        // Pairs that would never touch nor trigger (see TriggerFilter.MayPair) are kept out of the tree's pair set:
        // they cost no slot to walk and no filter call at every step.
        var treeFilter = _world.DynamicTree.Filter;
        _world.DynamicTree.Filter = (a, b) => treeFilter(a, b) && _filter.MayPair(a, b);
    }

    public void Attach(Engine engine) => _engine = engine;

    /// <summary>The physics world of <paramref name="engine"/>, made on first use.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.GetOrAddModule<PhysicsWorld>();

    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            _world.Gravity = value.ToJ();
        }
    }

    /// <summary>
    /// Where the play is (the runner): kinematic bodies with a <see cref="Rigidbody.FarSyncInterval"/> above 1 follow
    /// their transforms at every step only within <see cref="FocusRadius"/> of it. Null: every body at every step.
    /// </summary>
    public Objects.Transform? Focus
    {
        get => _focus;
        set
        {
            _focus = value;
            _focusChanged = true;
        }
    }

    /// <summary>How far from <see cref="Focus"/> bodies follow their transforms at every step.</summary>
    public float FocusRadius
    {
        get => _focusRadius;
        set
        {
            _focusRadius = value;
            _focusChanged = true;
        }
    }

    private Objects.Transform? _focus;
    private float _focusRadius = DefaultFocusRadius;
    private bool _focusChanged;

    public const float DefaultFocusRadius = 30f;

    /// <summary>Which layers collide with which; <see cref="IgnoreLayerCollision"/> edits it.</summary>
    public LayerCollisionMatrix LayerMatrix { get; } = new();

    /// <summary>Bodies in the Jitter2 world, static colliders' own bodies included.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>The Jitter2 world under the adapter, for benchmarks that compare against it.</summary>
    internal World JitterWorld => _world;

    /// <summary>Turns collisions and trigger entries between two layers off (or back on).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        LayerMatrix.Set(layerA, layerB, !ignore);
        // Contacts made before the change would persist: rebuild the shapes of the two layers.
        foreach (var c in _colliderList)
        {
            int l = c.SceneObject.Layer;
            if (l == layerA || l == layerB) MarkDirty(c);
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) => !LayerMatrix.Collides(layerA, layerB);

    public void Dispose() => _world.Dispose();

    // Every body left with its object at quit; the native world can go too.
    void IEngineModule.Quit() => Dispose();

    internal void Register(Collider c)
    {
        if (!_colliders.Add(c)) return;
        _colliderList.Add(c);
        var shape = c.Shape ??= new ColliderShape(c);
        shape.Seq = _colliderSeq++;
        WatchOf(c.Transform).Shapes.Add(shape);
        MarkDirty(c);
    }

    internal void Unregister(Collider c)
    {
        if (!_colliders.Remove(c)) return;
        _colliderList.Remove(c);
        if (c.Shape is { } shape)
        {
            Detach(shape);
            shape.Queued = false;
            (c.Transform.Watch as PhysicsWatch)?.Shapes.Remove(shape);
        }
    }

    internal void MarkDirty(Collider c)
    {
        if (c.Shape is not { } shape || shape.Queued || !_colliders.Contains(c)) return;
        shape.Queued = true;
        _dirty.Add(c);
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Body is not null) return;
        PhysicsBody pb;
        if (rb.ParkedBody is { } parked && parked.Body.IsValid)
        {
            // Enabled again (a pooled object pulled): the body it had comes back rather than a new one.
            pb = parked;
            rb.ParkedBody = null;
            pb.ResetMotion();
        }
        else
        {
            var created = _world.CreateRigidBody();
            pb = new PhysicsBody(created, rb, null) { DefaultDeactivationTime = created.DeactivationTime };
            created.Tag = pb;
        }
        var jb = pb.Body;
        rb.Body = pb;
        pb.SyncPhase = _registered++;
        AddBody(pb);
        _writeOrderDirty = true;
        var t = rb.Transform;
        WatchOf(t).Body = pb;
        jb.Position = t.Position.ToJ();
        jb.Orientation = t.Rotation.ToJ();
        pb.SyncedPosition = t.Position;
        pb.SyncedRotation = t.Rotation;
        jb.AffectedByGravity = rb.UseGravity;
        ApplyMotion(pb);
        ApplyDamping(pb);
        ApplyMass(pb);
        pb.UserVelocity = rb.AuthoredVelocity;
        pb.UserAngularVelocity = rb.AuthoredAngularVelocity;
        jb.Velocity = rb.AuthoredVelocity.ToJ();
        jb.AngularVelocity = rb.AuthoredAngularVelocity.ToJ();
        rb.SceneObject.GetComponentsInChildren(_registering);
        foreach (var c in _registering) MarkDirty(c);
        _registering.Clear();
    }

    /// <summary>
    /// Takes a disabled rigid body out of the simulation. Its Jitter2 body is kept for it, shapeless, still and
    /// kinematic, so that enabling it again (a pooled object pulled) makes no new one; <see cref="Release"/> removes
    /// it for good. A parked body stays awake: Jitter2 keeps its awake bodies first in its arrays and swaps a body
    /// across when it sleeps or wakes, so a body that slept while parked would move the others in the order the
    /// solver follows at every park and pull.
    /// </summary>
    internal void Unregister(Rigidbody rb)
    {
        if (rb.Body is not { } pb) return;
        for (int i = pb.Shapes.Count - 1; i >= 0; i--)
        {
            var shape = pb.Shapes[i];
            Detach(shape);
            MarkDirty(shape.Owner);
        }
        TakeOutOfList(pb);
        if (rb.Transform.Watch is PhysicsWatch { } watch && ReferenceEquals(watch.Body, pb)) watch.Body = null;
        _writeOrderDirty = true;
        var jb = pb.Body;
        jb.MotionType = MotionType.Kinematic;
        jb.DeactivationTime = TimeSpan.MaxValue;
        jb.AffectedByGravity = false;
        jb.Velocity = Jitter2.LinearMath.JVector.Zero;
        jb.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
        if (!jb.IsActive) jb.SetActivationState(true);
        pb.ResetMotion();
        rb.Body = null;
        rb.ParkedBody = pb;
    }

    /// <summary>Removes the body a destroyed rigid body kept while it was disabled.</summary>
    internal void Release(Rigidbody rb)
    {
        if (rb.ParkedBody is not { } pb) return;
        rb.ParkedBody = null;
        if (!pb.Body.IsValid) return;
        _world.Remove(pb.Body);
        pb.Body.Tag = null;
    }

    private void RemoveBody(PhysicsBody pb)
    {
        _world.Remove(pb.Body);
        // Removed bodies linger in Jitter2's free slots; without its tag one holds no scene object.
        pb.Body.Tag = null;
        TakeOutOfList(pb);
        if (pb.Owner?.Transform.Watch is PhysicsWatch { } watch && ReferenceEquals(watch.Body, pb)) watch.Body = null;
        // Static bodies are never written back, so only a rigid body's removal changes the write order.
        if (pb.Owner is not null) _writeOrderDirty = true;
    }

    /// <summary>Joins queued colliders to their bodies (making static bodies for colliders with no rigid body).</summary>
    internal void Flush()
    {
        while (_dirty.Count > 0)
        {
            _dirtySpare.Clear();
            _dirtySpare.AddRange(_dirty);
            _dirty.Clear();
            foreach (var c in _dirtySpare)
            {
                // A collider destroyed while queued has let go of its shape.
                if (c.Shape is not { } shape || !shape.Queued) continue;
                shape.Queued = false;
                if (!_colliders.Contains(c) || c.IsDestroyed) continue;
                Rebuild(c, shape);
            }
        }
        // Held past the flush, the batch would keep a whole unloaded level reachable through its colliders.
        _dirtySpare.Clear();
    }

    private void Rebuild(Collider c, ColliderShape shape)
    {
        var owner = OwnerBody(c);
        if (shape.Body is { } current && (owner is null ? !current.IsStatic : !ReferenceEquals(current, owner)))
            Detach(shape);

        PhysicsBody target;
        if (owner is not null)
        {
            target = owner;
        }
        else if (shape.Body is { } own)
        {
            target = own;
        }
        else
        {
            var jb = _world.CreateRigidBody();
            target = new PhysicsBody(jb, null, c);
            jb.Tag = target;
            jb.MotionType = MotionType.Static;
            var t = c.Transform;
            jb.Position = t.Position.ToJ();
            jb.Orientation = t.Rotation.ToJ();
            target.SyncedPosition = t.Position;
            target.SyncedRotation = t.Rotation;
            AddBody(target);
        }

        // Re-adding the shape drops contacts made under its old size, layer or trigger flag.
        if (shape.Body is not null)
        {
            RemovePairs(shape);
            target.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            target.Shapes.Remove(shape);
            shape.Body = null;
        }
        ComputeGeometry(c, shape, target);
        target.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        target.Shapes.Add(shape);
        shape.Body = target;
        ApplyMass(target);
    }

    /// <summary>The registered body of the nearest rigid body at or above the collider; null makes it static.</summary>
    private static PhysicsBody? OwnerBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.SceneObject.GetComponent<Rigidbody>();
            if (rb is not null) return rb.Body;
        }
        return null;
    }

    private static void ComputeGeometry(Collider c, ColliderShape shape, PhysicsBody body)
    {
        var t = c.Transform;
        var scale = t.LossyScale;
        var (kind, extents) = c.Geometry(scale);
        var rot = t.Rotation;
        var centre = Vector3.Transform(c.Center * scale, rot);
        Vector3 localPos;
        Quaternion localRot;
        if (body.IsStatic)
        {
            localPos = c.Center * scale;
            localRot = Quaternion.Identity;
        }
        else
        {
            var bt = body.Transform;
            var inv = Quaternion.Conjugate(bt.Rotation);
            localPos = Vector3.Transform(t.Position + centre - bt.Position, inv);
            localRot = inv * rot;
        }
        shape.SetGeometry(kind, extents, localPos, localRot);
        shape.IsTrigger = c.IsTrigger;
        shape.Listened = ListensToTriggers(c.SceneObject) || (body.Owner is { } rb && ListensToTriggers(rb.SceneObject));
        shape.Layer = c.SceneObject.Layer;
        shape.Group = c.CollisionGroup;
        shape.BuiltScale = scale;
    }

    private static bool ListensToTriggers(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour { Hooks: var hooks } && (hooks & HookMask.TriggerEnter) != 0) return true;
        }
        return false;
    }

    /// <summary>
    /// A behaviour that takes trigger entries joined <paramref name="o"/>: the shapes it hears of are tested from the
    /// next step, and a trigger they already stand in enters then.
    /// </summary>
    internal void ListenerAdded(SceneObject o)
    {
        o.GetComponents(_listening);
        foreach (var c in _listening)
        {
            if (c.Shape is { } shape) Listen(shape);
        }
        _listening.Clear();
        if (o.GetComponent<Rigidbody>()?.Body is { } pb)
        {
            foreach (var shape in pb.Shapes) Listen(shape);
        }
    }

    private readonly List<Collider> _listening = [];

    // A trigger pair that nobody heard of was never made (TriggerFilter.MayPair): put back in the tree, a shape
    // that is heard of now finds its pairs.
    private void Listen(ColliderShape shape)
    {
        if (shape.Listened) return;
        shape.Listened = true;
        if (shape.Body is not null && ((Jitter2.Collision.IDynamicTreeProxy)shape).NodePtr >= 0) _world.DynamicTree.Update(shape);
    }

    private void Detach(ColliderShape shape)
    {
        if (shape.Body is not { } pb) return;
        RemovePairs(shape);
        pb.Body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        pb.Shapes.Remove(shape);
        shape.Body = null;
        if (pb.IsStatic) RemoveBody(pb);
        else ApplyMass(pb);
    }

    internal static void ApplyMass(PhysicsBody pb)
    {
        if (pb.Owner is not { } rb) return;
        pb.Body.SetMassInertia(rb.Mass);
    }

    internal static void ApplyMotion(PhysicsBody pb)
    {
        if (pb.Owner is not { } rb) return;
        var jb = pb.Body;
        bool turnsDynamic = jb.MotionType != MotionType.Dynamic && rb.MotionType == MotionType.Dynamic;
        jb.MotionType = rb.MotionType;
        // The pairs it had no use for while it was not dynamic were never made (TriggerFilter.NeverMeet): put back
        // in the tree, its shapes find them now.
        if (turnsDynamic && jb.World is { } world)
        {
            foreach (var shape in pb.Shapes)
            {
                if (((Jitter2.Collision.IDynamicTreeProxy)shape).NodePtr >= 0) world.DynamicTree.Update(shape);
            }
        }
        jb.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        // A sleeping kinematic body stops reporting its trigger pairs, so movers never sleep.
        jb.DeactivationTime = rb.IsKinematic ? TimeSpan.MaxValue : pb.DefaultDeactivationTime;
        if (rb.IsKinematic) jb.SetActivationState(true);
        // A far body left waiting as a kinematic one is due at once now.
        rb.Transform.Watch?.Changed();
    }

    internal static void ApplyDamping(PhysicsBody pb)
    {
        if (pb.Owner is not { } rb) return;
        const float dt = GameTime.FixedDeltaTime;
        pb.Body.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
    }

    /// <summary>Places the body where its transform is now, with no travel.</summary>
    internal static void Teleport(PhysicsBody pb)
    {
        var t = pb.Transform;
        pb.SyncedPosition = t.Position;
        pb.SyncedRotation = t.Rotation;
        pb.HasStepOrigin = false;
        pb.AtStepTarget = false;
        pb.Refitted = false;
        pb.Body.Position = pb.SyncedPosition.ToJ();
        pb.Body.Orientation = pb.SyncedRotation.ToJ();
    }
}
