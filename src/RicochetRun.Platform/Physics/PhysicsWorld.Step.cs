using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using RicochetRun.Platform.Physics.Internal;

namespace RicochetRun.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<TriggerPair> _entries = [];
    private readonly List<PhysicsBody> _writeOrder = [];
    private bool _writeOrderDirty = true;
    private HashSet<TriggerPair> _previousPairs = [];

    /// <summary>
    /// The longest move through a transform that a kinematic body travels by velocity within one step (75 m/s at
    /// the fixed step). A longer one places the body instead, so that the jump is never taken for its speed
    /// (a character placed far away and killed next would otherwise fly off with it).
    /// </summary>
    public const float MaxTravelPerStep = 1.5f;

    /// <summary>Fixed steps run so far.</summary>
    public long StepCount { get; private set; }

    void IEngineModule.FixedStep(float dt) => Step(dt);

    /// <summary>One physics step: sync moved transforms in, step Jitter2, write poses out, then send trigger entries.</summary>
    internal void Step(float dt)
    {
        RefreshColliders();
        Flush();
        SyncTransforms(forStep: true);
        PrepareBodies(dt);

        _filter.Current.Clear();
        _world.Step(dt, multiThread: false);
        StepCount++;

        WriteBack();
        CollectEntries();
        DispatchEntries();
    }

    /// <summary>Queues colliders whose world scale or layer changed since they were built.</summary>
    private void RefreshColliders()
    {
        foreach (var c in _colliderList)
        {
            if (c.Shape is not { Body: not null } shape) continue;
            if (shape.Layer != c.SceneObject.Layer || shape.BuiltScale != c.Transform.LossyScale) MarkDirty(c);
        }
    }

    /// <summary>
    /// Brings every body whose transform was moved to its transform; a kinematic one keeps where it came from, to
    /// travel from there. Before a step a kinematic body is left at its origin, since the step is about to move it
    /// anyway. Queries between steps see it at its transform: it is put there for them without Jitter2's pose
    /// setter, which would re-insert it in the broad phase, and put back at its origin the same way before the step.
    /// </summary>
    private void SyncTransforms(bool forStep = false)
    {
        bool focused = Focus is not null && Focus.SceneObject is { IsDestroyed: false };
        var focus = focused ? Focus!.Position : default;
        float farSquared = FocusRadius * FocusRadius;
        foreach (var pb in _bodies)
        {
            var t = pb.Transform;
            var pos = t.Position;
            var rot = t.Rotation;
            if (pos == pb.SyncedPosition && rot == pb.SyncedRotation) continue;
            // A far body waits for its turn; what it missed comes with it then, as one move.
            if (focused && pb.Owner is { IsKinematic: true, FarSyncInterval: > 1 } lazy && !pb.HasStepOrigin
                && (StepCount + pb.SyncPhase) % lazy.FarSyncInterval != 0 && Vector3.DistanceSquared(pos, focus) > farSquared)
                continue;
            var jb = pb.Body;
            var previousRotation = pb.SyncedRotation;
            pb.SyncedPosition = pos;
            pb.SyncedRotation = rot;
            if (pb.Owner is { IsKinematic: true })
            {
                if (!pb.HasStepOrigin)
                {
                    pb.HasStepOrigin = true;
                    pb.AtStepTarget = false;
                    pb.StepOriginPosition = jb.Position.ToNumerics();
                    pb.StepOriginRotation = jb.Orientation.ToNumerics();
                }
                if (forStep) continue;
                pb.AtStepTarget = true;
                PlaceForQuery(pb, pos, rot);
                continue;
            }
            if (jb.MotionType == MotionType.Dynamic && rot == previousRotation)
            {
                // Carried along by its parent (a killed character's limbs on its slide): a placement that sticks.
                PlaceForQuery(pb, pos, rot);
                jb.ClearContactCache();
                if (!jb.IsActive) jb.SetActivationState(true);
                continue;
            }
            jb.Position = pos.ToJ();
            jb.Orientation = rot.ToJ();
        }
        if (_engine is not null) _syncedTransformVersion = _engine.TransformVersion;
    }

    private void PrepareBodies(float dt)
    {
        foreach (var pb in _bodies)
        {
            if (pb.Owner is null) continue;
            var jb = pb.Body;
            if (pb.HasStepOrigin && Vector3.Distance(pb.SyncedPosition, pb.StepOriginPosition) > MaxTravelPerStep)
            {
                // A jump this long is a placement (a pooled object reused far away), not a motion.
                // A placement sticks, so it goes through Jitter2's pose setters (contacts dropped, broad phase updated)
                // even when a query already put the body there.
                pb.HasStepOrigin = false;
                pb.AtStepTarget = false;
                pb.Refitted = false;
                jb.Position = pb.SyncedPosition.ToJ();
                jb.Orientation = pb.SyncedRotation.ToJ();
            }
            if (pb.HasStepOrigin)
            {
                // Travel from where the body was to where its transform went, so that it pushes what it meets.
                pb.HasStepOrigin = false;
                var target = pb.SyncedPosition;
                var targetRot = pb.SyncedRotation;
                if (pb.AtStepTarget)
                {
                    pb.AtStepTarget = false;
                    PlaceForQuery(pb, pb.StepOriginPosition, pb.StepOriginRotation);
                    // A leaf moved in the tree for the query is moved back, so that the step finds the pairs of its origin.
                    if (pb.Refitted) ReinsertShapes(pb);
                    pb.Refitted = false;
                }
                pb.UserVelocity = jb.Velocity.ToNumerics();
                pb.UserAngularVelocity = jb.AngularVelocity.ToNumerics();
                jb.Velocity = (pb.UserVelocity + (target - pb.StepOriginPosition) / dt).ToJ();
                jb.AngularVelocity = (pb.UserAngularVelocity + AngularVelocityBetween(pb.StepOriginRotation, targetRot, dt)).ToJ();
                pb.RestoreVelocity = true;
            }
            pb.StepVelocity = jb.Velocity.ToNumerics();
            pb.StepAngularVelocity = jb.AngularVelocity.ToNumerics();
            if (pb.PendingImpulse != Vector3.Zero)
            {
                if (jb.MotionType == MotionType.Dynamic) jb.ApplyImpulse(pb.PendingImpulse.ToJ());
                pb.PendingImpulse = Vector3.Zero;
            }
        }
    }

    /// <summary>
    /// Sets a kinematic body's pose for a query between steps, and puts it back at its origin before the step,
    /// without Jitter2's pose setters: each of those re-inserts every shape in the broad phase, and a moved body
    /// was set twice a step. The shapes' world boxes are refitted; a leaf is re-inserted only when its shape left
    /// the enlarged box the tree keeps around it, which the tree's own update after the step would do as well.
    /// The contact cache is not cleared: the step starts from the origin the body had, as if no query had run.
    /// A dynamic body carried by its transform is placed the same way (its orientation unchanged, so that its
    /// world inertia still holds), and its contacts dropped as Jitter2's setter would.
    /// </summary>
    private void PlaceForQuery(PhysicsBody pb, Vector3 position, Quaternion rotation)
    {
        ref var data = ref pb.Body.Data;
        data.Position = position.ToJ();
        data.Orientation = rotation.ToJ();
        var tree = _world.DynamicTree;
        var shapes = pb.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            int node = ((IDynamicTreeProxy)shape).NodePtr;
            if (node < 0) continue;
            shape.UpdateWorldBoundingBox();
            if (tree.Nodes[node].ExpandedBox.Contains(shape.WorldBoundingBox)) continue;
            tree.Update(shape);
            pb.Refitted = true;
        }
    }

    private void ReinsertShapes(PhysicsBody pb)
    {
        var tree = _world.DynamicTree;
        foreach (var shape in pb.Shapes)
        {
            if (((IDynamicTreeProxy)shape).NodePtr >= 0) tree.Update(shape);
        }
    }

    /// <summary>The angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="dt"/>, the short way round.</summary>
    internal static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0) delta = -delta;
        var axis = new Vector3(delta.X, delta.Y, delta.Z);
        float sin = axis.Length();
        if (sin < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return axis / sin * (angle / dt);
    }

    private void WriteBack()
    {
        // Parents first: writing a parent's pose moves its children, whose own poses are written after.
        // Depths are checked at every step because objects are re-parented at run time (a follower leaving the crowd).
        if (_writeOrderDirty)
        {
            _writeOrder.Clear();
            foreach (var pb in _bodies)
            {
                if (pb.Owner is not null) _writeOrder.Add(pb);
            }
        }
        bool sorted = !_writeOrderDirty;
        int previous = 0;
        foreach (var pb in _writeOrder)
        {
            int depth = 0;
            for (var t = pb.Transform.Parent; t is not null; t = t.Parent) depth++;
            pb.Depth = depth;
            if (depth < previous) sorted = false;
            previous = depth;
        }
        if (!sorted) _writeOrder.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        _writeOrderDirty = false;
        foreach (var pb in _writeOrder)
        {
            if (pb.Owner is null) continue;
            var jb = pb.Body;
            if (pb.RestoreVelocity)
            {
                pb.RestoreVelocity = false;
                jb.Velocity = pb.UserVelocity.ToJ();
                jb.AngularVelocity = pb.UserAngularVelocity.ToJ();
                // Led by its transform alone: the transform is already where the body went.
                if (pb.UserVelocity == Vector3.Zero && pb.UserAngularVelocity == Vector3.Zero) continue;
            }
            if (!jb.IsActive) continue;
            if (jb.MotionType == MotionType.Kinematic && jb.Velocity.LengthSquared() == 0f && jb.AngularVelocity.LengthSquared() == 0f) continue;
            var t = pb.Transform;
            t.SetPositionAndRotation(jb.Position.ToNumerics(), jb.Orientation.ToNumerics());
            pb.SyncedPosition = t.Position;
            pb.SyncedRotation = t.Rotation;
        }
        if (_engine is not null) _syncedTransformVersion = _engine.TransformVersion;
    }

    private void CollectEntries()
    {
        var current = _filter.Current;
        // Sleeping bodies are not tested, but a pair of sleepers still overlaps: it must not enter again on waking.
        foreach (var p in _previousPairs)
        {
            if (!IsAwake(p.A) && !IsAwake(p.B) && p.A.Body is not null && p.B.Body is not null) current.Add(p);
        }
        _entries.Clear();
        foreach (var p in current)
        {
            if (!_previousPairs.Contains(p)) _entries.Add(p);
        }
        if (_entries.Count > 1) _entries.Sort(static (x, y) => x.A.ShapeId != y.A.ShapeId ? x.A.ShapeId.CompareTo(y.A.ShapeId) : x.B.ShapeId.CompareTo(y.B.ShapeId));
        _previousPairs.Clear();
        (_previousPairs, _filter.Current) = (current, _previousPairs);
    }

    private static bool IsAwake(ColliderShape s) => s.RigidBody is { } b && b.MotionType != MotionType.Static && b.IsActive;

    private void DispatchEntries()
    {
        if (_engine is null || _entries.Count == 0) return;
        foreach (var p in _entries)
        {
            // An earlier entry's hook may have disabled or destroyed either collider.
            if (p.A.Body is null || p.B.Body is null) continue;
            Send(p.A, p.B.Owner);
            if (p.B.Body is null || p.A.Body is null) continue;
            Send(p.B, p.A.Owner);
        }
        _entries.Clear();
    }

    private void Send(ColliderShape target, Collider other)
    {
        var c = target.Owner;
        var obj = c.SceneObject;
        _engine!.SendTriggerEnter(obj, other);
        var rbObject = target.Body?.Owner?.SceneObject;
        if (rbObject is not null && !ReferenceEquals(rbObject, obj)) _engine.SendTriggerEnter(rbObject, other);
    }

    /// <summary>Drops the trigger pairs of a shape that leaves the world, so that it enters again when it comes back.</summary>
    // One predicate made once, reading the shape from a field: a lambda over the argument would allocate a
    // closure and two delegates for every collider removed, which is every bullet.
    private ColliderShape? _removingShape;
    private Predicate<TriggerPair>? _involvesRemovingShape;

    private void RemovePairs(ColliderShape shape)
    {
        _involvesRemovingShape ??= p => p.Involves(_removingShape!);
        _removingShape = shape;
        if (_previousPairs.Count > 0) _previousPairs.RemoveWhere(_involvesRemovingShape);
        if (_filter.Current.Count > 0) _filter.Current.RemoveWhere(_involvesRemovingShape);
        _removingShape = null;
    }

    /// <summary>Trigger pairs that overlapped at the last step, for diagnostics and tests.</summary>
    internal int TriggerPairCount => _previousPairs.Count;
}
