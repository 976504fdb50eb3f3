using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Objects.Internal;

namespace RicochetRun.Platform;

/// <summary>
/// The end of an object's life: a destroy marks it doomed at once; at the end of the frame every doomed object
/// and component is removed in two phases (every disable hook, then every destroy hook), and only then
/// compares equal to null.
/// </summary>
public sealed partial class Engine
{
    /// <summary>
    /// Removal passes one frame runs at most. A destroy hook that destroys more queues another pass; past this
    /// many the rest are removed at the end of the next frame, with a warning.
    /// </summary>
    public const int MaxDestroyPasses = 64;

    private readonly List<SceneObject> _removalBuffer = [];
    private readonly List<SceneObject> _pendingObjects = [];
    private readonly List<Component> _pendingComponents = [];
    private readonly List<SceneObject> _flushObjects = [];
    private readonly List<Component> _flushComponents = [];
    private readonly List<(EngineObject Target, double Due)> _delayed = [];
    private bool _listsDirty;

    /// <summary>
    /// Destroys an object (with its children) or a component at the end of this frame, or once
    /// <paramref name="delay"/> seconds of game time have passed. Until then it stays non-null and findable.
    /// </summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (target is SceneObject { IsTemplate: true } template)
        {
            // A template never ran a hook: it and its components are simply gone.
            template.VisitTree(static o =>
            {
                foreach (var c in o.ComponentList)
                {
                    if (!c.IsDestroyed) c.MoveTo(LifecycleState.Destroyed);
                }
                o.MoveTo(LifecycleState.Destroyed);
            });
            return;
        }
        if (delay > 0f)
        {
            _delayed.Add((target, Time.TimeAsDouble + delay));
            return;
        }
        switch (target)
        {
            case SceneObject o:
                if (o.IsDestroyRequested) return;
                o.VisitTree(static x =>
                {
                    Doom(x);
                    foreach (var c in x.ComponentList) Doom(c);
                });
                _pendingObjects.Add(o);
                break;
            case Component c:
                if (c.IsDestroyRequested) return;
                Doom(c);
                _pendingComponents.Add(c);
                break;
            case DataAsset a:
                a.Release();
                break;
        }
    }

    private static void Doom(EngineObject o)
    {
        var next = LifecycleEdges.AfterDoom(o.Lifecycle);
        if (next != o.Lifecycle) o.MoveTo(next);
    }

    private void RunDelayedDestruction()
    {
        if (_delayed.Count == 0) return;
        double now = Time.TimeAsDouble;
        for (int i = _delayed.Count - 1; i >= 0; i--)
        {
            if (_delayed[i].Due > now) continue;
            var target = _delayed[i].Target;
            _delayed.RemoveAt(i);
            Destroy(target);
        }
    }

    private void FlushDestroyed()
    {
        // Destroy hooks may destroy more; keep going until nothing is pending.
        for (int pass = 0; pass < MaxDestroyPasses && (_pendingObjects.Count > 0 || _pendingComponents.Count > 0); pass++)
        {
            // Hooks that destroy more add to the pending lists, never to these, which are only read here.
            if (_pendingComponents.Count > 0)
            {
                _flushComponents.AddRange(_pendingComponents);
                _pendingComponents.Clear();
                foreach (var c in _flushComponents) RemoveComponent(c);
                _flushComponents.Clear();
            }
            if (_pendingObjects.Count > 0)
            {
                _flushObjects.AddRange(_pendingObjects);
                _pendingObjects.Clear();
                RemoveTrees(_flushObjects);
                _flushObjects.Clear();
            }
        }
        if (_pendingObjects.Count > 0 || _pendingComponents.Count > 0)
        {
            Log.Warning($"Destruction stopped after {MaxDestroyPasses} passes (MaxDestroyPasses): {_pendingObjects.Count} objects and "
                + $"{_pendingComponents.Count} components destroyed by destroy hooks are removed at the end of the next frame.");
        }
        if (_listsDirty) CompactLists();
    }

    private void RemoveComponent(Component c)
    {
        if (c.IsDestroyed) return;
        // The disable hook runs as it does for a whole tree: before removal begins, while the component still counts as live.
        if (c is Behaviour { HooksOn: true } b) DisableHooks(b);
        Retire(c);
        c.MoveTo(LifecycleState.Destroyed);
        c.SceneObject.RemoveComponentFromList(c);
        _listsDirty = true;
    }

    /// <summary>
    /// Takes a doomed component into removal and runs what it is owed: <c>OnDisable</c> if its hooks are on,
    /// <c>OnDestroy</c> if it woke. From here on nothing wakes or enables it again.
    /// </summary>
    private void Retire(Component c)
    {
        if (c.Lifecycle is LifecycleState.Removing or LifecycleState.Destroyed) return;
        // Components added to an object during its own removal were never doomed by the destroy call.
        Doom(c);
        var was = c.Lifecycle;
        c.MoveTo(LifecycleState.Removing);
        if (c is not Behaviour b) return;
        if (was == LifecycleState.DoomedEnabled)
        {
            b.StopAllCoroutines();
            Guard(b, "OnDisable", static x => x.InvokeOnDisable());
        }
        if (was != LifecycleState.DoomedCreated) Guard(b, "OnDestroy", static x => x.InvokeOnDestroy());
    }

    /// <summary>Two phases over whole trees: every disable hook, then every destroy hook, then removal.</summary>
    private void RemoveTrees(List<SceneObject> roots)
    {
        // Destroy hooks may destroy more, but those wait in the pending lists, so the buffer is not re-entered.
        // A tree may be listed twice (a child destroyed before its parent): every step below is idempotent.
        var all = _removalBuffer;
        all.Clear();
        foreach (var r in roots)
        {
            if (!r.IsDestroyed) CollectTree(r, all);
        }
        foreach (var o in all)
        {
            Doom(o);
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                Doom(c);
                if (c is Behaviour { HooksOn: true } b) DisableHooks(b);
            }
        }
        foreach (var o in all)
        {
            if (o.Lifecycle != LifecycleState.Removing) o.MoveTo(LifecycleState.Removing);
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++) Retire(comps[i]);
        }
        foreach (var o in all)
        {
            if (o.IsDestroyed) continue;
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                Retire(c);
                if (!c.IsDestroyed) c.MoveTo(LifecycleState.Destroyed);
            }
            o.MoveTo(LifecycleState.Destroyed);
            if (o.Transform.Parent is null) o.Scene?.RemoveRoot(o);
        }
        foreach (var o in all)
        {
            var parent = o.Transform.Parent;
            if (parent is not null && !parent.SceneObject.IsDestroyed) o.Transform.DetachFromParentForRemoval();
        }
        all.Clear();
        _listsDirty = true;
    }

    private static void CollectTree(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        var children = o.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i].SceneObject, into);
    }

    private void CompactLists()
    {
        _listsDirty = false;
        _objects.RemoveAll(static o => o.IsDestroyed);
        _updateList.RemoveAll(static b => b.IsDestroyed);
        _lateUpdateList.RemoveAll(static b => b.IsDestroyed);
        _fixedUpdateList.RemoveAll(static b => b.IsDestroyed);
        _delayed.RemoveAll(static d => d.Target.IsDestroyed);
    }
}
