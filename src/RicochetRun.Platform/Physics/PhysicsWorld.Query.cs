using System.Numerics;
using Jitter2.Collision;
using Jitter2.DataStructures;
using Jitter2.LinearMath;
using RicochetRun.Platform.Physics.Internal;

namespace RicochetRun.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _candidates = [];
    private Jitter2.Collision.DynamicTree.RayCastFilterPre? _rayPre;
    private Jitter2.Collision.DynamicTree.RayCastFilterPost? _rayPost;
    private int _rayMask;

    /// <summary>
    /// The nearest hit within <paramref name="maxDistance"/> along <paramref name="direction"/> against the
    /// layers of <paramref name="layerMask"/>, triggers included. A shape that contains the origin is not hit.
    /// </summary>
    /// <remarks>Not reentrant and not thread-safe: call it from the engine's thread.</remarks>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        hit = default;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance > 0f) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        EnsureSynced();
        var dir = direction / len;
        _rayMask = layerMask;
        _rayPre ??= AcceptForRay;
        _rayPost ??= RejectInside;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float lambda;
        bool found = float.IsFinite(maxDistance)
            ? _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), maxDistance, _rayPre, _rayPost, out proxy, out normal, out lambda)
            : _world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), _rayPre, _rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape) return false;
        var c = shape.Owner;
        hit = new RaycastHit(c, shape.Body?.Owner, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    private bool AcceptForRay(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && (_rayMask & (1 << s.Owner.SceneObject.Layer)) != 0;

    // A ray that starts inside a shape reports it at distance 0 with no normal.
    private static bool RejectInside(Jitter2.Collision.DynamicTree.RayCastResult result) =>
        result.Lambda > 0f || result.Normal.LengthSquared() > 0f;

    /// <summary>Adds to <paramref name="results"/> the enabled colliders on the layers of <paramref name="layerMask"/> that overlap the sphere; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!(radius >= 0f) || !float.IsFinite(radius)) return 0;
        EnsureSynced();
        var r = new JVector(radius);
        var box = new JBoundingBox(center.ToJ() - r, center.ToJ() + r);
        _candidates.Clear();
        var sink = new CandidateSink(_candidates);
        _world.DynamicTree.Query(ref sink, in box);
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, MinExtent));
        var identity = JQuaternion.Identity;
        var c = center.ToJ();
        int added = 0;
        foreach (var proxy in _candidates)
        {
            if (proxy is not ColliderShape s || s.Body is null) continue;
            if ((layerMask & (1 << s.Owner.SceneObject.Layer)) == 0) continue;
            var body = s.RigidBody;
            var ori = body.Orientation;
            var pos = body.Position;
            if (!NarrowPhase.Overlap(sphere, s, identity, ori, c, pos)) continue;
            results.Add(s.Owner);
            added++;
        }
        _candidates.Clear();
        return added;
    }

    /// <summary>
    /// Stores in <paramref name="results"/> the enabled colliders on the layers of <paramref name="layerMask"/> that
    /// overlap the sphere, as many as it holds, and returns how many it stored; allocates nothing.
    /// </summary>
    public int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = Layers.AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        _overlapScratch.Clear();
        OverlapSphere(center, radius, _overlapScratch, layerMask);
        int stored = Math.Min(results.Length, _overlapScratch.Count);
        for (int i = 0; i < stored; i++) results[i] = _overlapScratch[i];
        _overlapScratch.Clear();
        return stored;
    }

    private readonly List<Collider> _overlapScratch = [];

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask);
        return [.. list];
    }

    /// <summary>Queries see bodies where their transforms are now, and colliders enabled since the last step.</summary>
    private void EnsureSynced()
    {
        // Every bullet asks at every step: the common case, nothing queued and nothing moved, is two compares.
        if (_dirty.Count > 0) Flush();
        if (_engine is null || _engine.TransformVersion == _syncedTransformVersion) return;
        RefreshColliders();
        Flush();
        SyncTransforms();
    }

    private readonly struct CandidateSink(List<IDynamicTreeProxy> list) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => list.Add(item);
    }
}
