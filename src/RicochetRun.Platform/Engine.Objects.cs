using System.Diagnostics;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Objects.Internal;

namespace RicochetRun.Platform;

public sealed partial class Engine
{
    private readonly List<SceneObject> _objects = [];
    private List<SceneObject> _constructing = [];
    private List<SceneObject> _armBuffer = [];
    private readonly List<SceneObject> _removalBuffer = [];
    private readonly List<Behaviour> _updateList = [];
    private readonly List<Behaviour> _lateUpdateList = [];
    private readonly List<Behaviour> _fixedUpdateList = [];
    private List<Behaviour> _startQueue = [];
    private List<Behaviour> _startSpare = [];
    private readonly List<SceneObject> _pendingObjects = [];
    private readonly List<Component> _pendingComponents = [];
    private readonly List<SceneObject> _flushObjects = [];
    private readonly List<Component> _flushComponents = [];
    private readonly List<(EngineObject Target, double Due)> _delayed = [];
    private int _constructionDepth;
    private long _behaviourSerial;
    private readonly Dictionary<Type, HookMask> _hookMasks = [];
    private bool _listsDirty;

    /// <summary>Live objects of every loaded scene, in creation order (including those asked to be destroyed this frame).</summary>
    public int ObjectCount => _objects.Count;

    internal void RegisterNew(SceneObject o, bool asRoot)
    {
        _objects.Add(o);
        if (asRoot)
        {
            o.Scene = _activeScene;
            _activeScene.AddRoot(o);
        }
        if (_constructionDepth > 0) _constructing.Add(o);
        else o.Armed = true;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with hooks held back: objects it creates (directly or by cloning) get
    /// their creation and enable hooks only after it returns, in creation order.
    /// </summary>
    public void Construct(Action build)
    {
        _constructionDepth++;
        try
        {
            build();
        }
        finally
        {
            _constructionDepth--;
            if (_constructionDepth == 0) ArmConstructed();
        }
    }

    private void ArmConstructed()
    {
        if (_constructing.Count == 0) return;
        // Hooks may construct more (a clone inside Awake): those go to the other list and are armed by that call.
        var batch = _constructing;
        (_constructing, _armBuffer) = (_armBuffer, _constructing);
        for (int i = 0; i < batch.Count; i++) batch[i].Armed = true;
        for (int i = 0; i < batch.Count; i++)
        {
            var o = batch[i];
            if (o.IsDestroyed || !o.ActiveInHierarchy) continue;
            WakeObject(o);
        }
        batch.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        if (c is not Behaviour b) return;
        b.Serial = ++_behaviourSerial;
        var type = b.GetType();
        if (!_hookMasks.TryGetValue(type, out var mask)) _hookMasks[type] = mask = HookTable.For(type);
        b.Hooks = mask;
        var o = b.SceneObject;
        if (o.Armed && o.ActiveInHierarchy) Wake(b);
    }

    internal void OnObjectActivated(SceneObject o) => WakeObject(o);

    internal void OnObjectDeactivated(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour { HookEnabled: true } b) DisableHook(b);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        var o = b.SceneObject;
        if (!o.Armed || b.IsDestroyed) return;
        if (b.Enabled)
        {
            if (o.ActiveInHierarchy) Wake(b);
        }
        else if (b.HookEnabled)
        {
            DisableHook(b);
        }
    }

    private void WakeObject(SceneObject o)
    {
        var comps = o.Components;
        // Components added while waking are woken by AddComponent itself.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b) Wake(b);
            if (!o.ActiveInHierarchy) return; // a hook deactivated its own object
        }
    }

    private void Wake(Behaviour b)
    {
        if (b.IsDestroyed) return;
        if (b.Lifecycle == LifecycleState.Created)
        {
            b.Lifecycle = LifecycleState.Awake;
            Guard(b, "Awake", static x => x.InvokeAwake());
        }
        if (b.Enabled && !b.HookEnabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchy)
        {
            b.HookEnabled = true;
            Guard(b, "OnEnable", static x => x.InvokeOnEnable());
            if (b.Lifecycle == LifecycleState.Awake && !b.QueuedForStart)
            {
                b.QueuedForStart = true;
                _startQueue.Add(b);
            }
        }
    }

    private void DisableHook(Behaviour b)
    {
        Debug.Assert(b.HookEnabled, "OnDisable without a matching OnEnable");
        b.HookEnabled = false;
        b.StopAllCoroutines();
        Guard(b, "OnDisable", static x => x.InvokeOnDisable());
    }

    internal void StopOwned(Behaviour owner)
    {
        for (int i = 0; i < _modules.Count; i++) _modules[i].OwnerStopped(owner);
    }

    private void RunStartPhase()
    {
        for (int pass = 0; pass < 64 && _startQueue.Count > 0; pass++)
        {
            (_startQueue, _startSpare) = (_startSpare, _startQueue);
            var batch = _startSpare;
            if (batch.Count > 1) batch.Sort(static (x, y) => x.Serial.CompareTo(y.Serial));
            for (int i = 0; i < batch.Count; i++)
            {
                var b = batch[i];
                b.QueuedForStart = false;
                if (b.Lifecycle != LifecycleState.Awake || b.IsDestroyRequested || b.SceneObject.IsDestroyRequested) continue;
                if (!b.IsActiveAndEnabled) continue; // queued again by its next OnEnable
                b.Lifecycle = LifecycleState.Started;
                var hooks = b.Hooks;
                if ((hooks & HookMask.Update) != 0) _updateList.Add(b);
                if ((hooks & HookMask.LateUpdate) != 0) _lateUpdateList.Add(b);
                if ((hooks & HookMask.FixedUpdate) != 0) _fixedUpdateList.Add(b);
                Guard(b, "Start", static x => x.InvokeStart());
            }
            batch.Clear();
        }
    }

    private void RunUpdateList(List<Behaviour> list, HookMask hook, bool paused = false)
    {
        // Entries are only added in the start phase and removed at the end of the frame, so the list is stable here.
        for (int i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (!b.IsActiveAndEnabled || (paused && !b.RunsWhilePaused)) continue;
            try
            {
                switch (hook)
                {
                    case HookMask.Update: b.InvokeUpdate(); break;
                    case HookMask.LateUpdate: b.InvokeLateUpdate(); break;
                    default: b.InvokeFixedUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{hook} of {b.GetType().Name} on '{b.SceneObject.Name}'");
            }
        }
    }

    internal void Guard(Behaviour b, string hook, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{hook} of {b.GetType().Name} on '{b.SceneObject.Name}'");
        }
    }

    /// <summary>Sends a trigger entry to every behaviour of <paramref name="target"/>, disabled ones included.</summary>
    public void SendTriggerEnter(SceneObject target, Physics.Collider other)
    {
        if (target.IsDestroyed) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed || b.Lifecycle == LifecycleState.Created) continue;
            try
            {
                b.InvokeTriggerEnter(other);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"OnTriggerEnter of {b.GetType().Name} on '{target.Name}'");
            }
        }
    }

    /// <summary>Sends a tap to every behaviour of <paramref name="target"/>.</summary>
    public void SendTap(SceneObject target)
    {
        if (target.IsDestroyed) return;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && !b.IsDestroyed && b.Lifecycle != LifecycleState.Created && (!Time.IsPaused || b.RunsWhilePaused))
                Guard(b, "OnTap", static x => x.InvokeTap());
        }
    }

    /// <summary>
    /// Destroys an object (with its children) or a component at the end of this frame, or once
    /// <paramref name="delay"/> seconds of game time have passed. Until then it stays non-null and findable.
    /// </summary>
    public void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (target is SceneObject { IsTemplate: true } template)
        {
            template.VisitTree(static o => o.IsDestroyed = true);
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
                    x.IsDestroyRequested = true;
                    foreach (var c in x.ComponentList) c.IsDestroyRequested = true;
                });
                _pendingObjects.Add(o);
                break;
            case Component c:
                if (c.IsDestroyRequested) return;
                c.IsDestroyRequested = true;
                _pendingComponents.Add(c);
                break;
            case DataAsset a:
                a.Release();
                break;
        }
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject o)
    {
        var root = o.Transform.Root.SceneObject;
        if (root.IsTemplate || ReferenceEquals(root.Scene, _persistentScene)) return;
        root.Scene?.RemoveRoot(root);
        _persistentScene.AddRoot(root);
        root.SetSceneRecursive(_persistentScene);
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
        for (int pass = 0; pass < 64 && (_pendingObjects.Count > 0 || _pendingComponents.Count > 0); pass++)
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
        if (_listsDirty) CompactLists();
    }

    private void RemoveComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.HookEnabled) DisableHook(b);
            if (b.Lifecycle != LifecycleState.Created) Guard(b, "OnDestroy", static x => x.InvokeOnDestroy());
            b.Lifecycle = LifecycleState.Destroyed;
        }
        c.IsDestroyed = true;
        c.SceneObject.RemoveComponentFromList(c);
        _listsDirty = true;
    }

    /// <summary>Two phases over whole trees: every disable hook, then every destroy hook, then removal.</summary>
    private void RemoveTrees(List<SceneObject> roots)
    {
        // Destroy hooks may destroy more, but those wait in the pending lists, so the buffer is not re-entered.
        var all = _removalBuffer;
        all.Clear();
        foreach (var r in roots)
        {
            if (!r.IsDestroyed) CollectTree(r, all);
        }
        foreach (var o in all)
        {
            o.IsDestroyRequested = true;
            foreach (var c in o.ComponentList)
            {
                c.IsDestroyRequested = true;
                if (c is Behaviour { HookEnabled: true } b) DisableHook(b);
            }
        }
        foreach (var o in all)
        {
            foreach (var c in o.ComponentList)
            {
                if (c is Behaviour b && b.Lifecycle != LifecycleState.Created && b.Lifecycle != LifecycleState.Destroyed)
                {
                    b.Lifecycle = LifecycleState.Destroyed;
                    Guard(b, "OnDestroy", static x => x.InvokeOnDestroy());
                }
            }
        }
        foreach (var o in all)
        {
            foreach (var c in o.ComponentList) c.IsDestroyed = true;
            o.IsDestroyed = true;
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
        var children = o.Transform.Children;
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

    /// <summary>The first active object with this name, in creation order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (class or interface) on an active object.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Every component of type <typeparamref name="T"/> on an active object, into <paramref name="results"/>
    /// (cleared first), so that a caller that looks every frame can reuse one list.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            o.GetComponents(results);
        }
    }

    /// <summary>Every live object, in creation order; for hosts that draw and for diagnostics.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Behaviours with an Update, LateUpdate or FixedUpdate that have started (for diagnostics and soak reports).</summary>
    public int UpdatingBehaviourCount => _updateList.Count + _lateUpdateList.Count + _fixedUpdateList.Count;
}
