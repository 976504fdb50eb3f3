using System.Diagnostics;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Objects.Internal;

namespace RicochetRun.Platform;

/// <summary>
/// The living part of an object's life: construction, waking, enabling and disabling, the start phase, the
/// update lists and the hooks sent from outside the frame loop. Every change of a <see cref="LifecycleState"/>
/// goes through <see cref="EngineObject.MoveTo"/>; this file decides when.
/// </summary>
public sealed partial class Engine
{
    /// <summary>
    /// Start passes one frame runs at most. A <c>Start</c> that adds a behaviour queues another pass; past this
    /// many the rest start at the next frame, with a warning.
    /// </summary>
    public const int MaxStartPasses = 64;

    private readonly List<SceneObject> _objects = [];
    private List<SceneObject> _constructing = [];
    private List<SceneObject> _armBuffer = [];
    private readonly List<Behaviour> _updateList = [];
    private readonly List<Behaviour> _lateUpdateList = [];
    private readonly List<Behaviour> _fixedUpdateList = [];
    private List<Behaviour> _startQueue = [];
    private List<Behaviour> _startSpare = [];
    private int _constructionDepth;
    private long _behaviourSerial;
    private readonly Dictionary<Type, HookMask> _hookMasks = [];

    internal void RegisterNew(SceneObject o, bool asRoot)
    {
        _objects.Add(o);
        if (asRoot)
        {
            o.Scene = _activeScene;
            _activeScene.AddRoot(o);
        }
        if (_constructionDepth > 0) _constructing.Add(o);
        else Arm(o);
    }

    /// <summary>The object leaves construction: from now on its components' hooks run.</summary>
    private static void Arm(SceneObject o)
    {
        var next = LifecycleEdges.AfterWake(o.Lifecycle);
        if (next != o.Lifecycle) o.MoveTo(next);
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
        for (int i = 0; i < batch.Count; i++) Arm(batch[i]);
        for (int i = 0; i < batch.Count; i++)
        {
            var o = batch[i];
            if (!o.HooksRun || !o.ActiveInHierarchy) continue;
            WakeObject(o);
        }
        batch.Clear();
    }

    internal void OnComponentAdded(Component c)
    {
        var o = c.SceneObject;
        // A component added to an object already doomed goes with it, and so never starts.
        if (o.IsDestroyRequested) Doom(c);
        if (c is not Behaviour b) return;
        b.Serial = ++_behaviourSerial;
        var type = b.GetType();
        if (!_hookMasks.TryGetValue(type, out var mask)) _hookMasks[type] = mask = HookTable.For(type);
        b.Hooks = mask;
        if ((mask & HookMask.TriggerEnter) != 0) GetModule<Physics.PhysicsWorld>()?.ListenerAdded(o);
        if (o.HooksRun && o.ActiveInHierarchy) Wake(b);
    }

    internal void OnObjectActivated(SceneObject o) => WakeObject(o);

    internal void OnObjectDeactivated(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour { HooksOn: true } b) DisableHooks(b);
        }
    }

    internal void OnBehaviourEnabledChanged(Behaviour b)
    {
        var o = b.SceneObject;
        if (!o.HooksRun) return;
        if (b.Enabled)
        {
            if (o.ActiveInHierarchy) Wake(b);
        }
        else if (b.HooksOn)
        {
            DisableHooks(b);
        }
    }

    private void WakeObject(SceneObject o)
    {
        var comps = o.ComponentList;
        // Components added while waking are woken by AddComponent itself.
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b) Wake(b);
            if (!o.ActiveInHierarchy) return; // a hook deactivated its own object
        }
    }

    /// <summary><c>Awake</c> if it has not run, then <c>OnEnable</c> if the behaviour is enabled on an active object.</summary>
    private void Wake(Behaviour b)
    {
        var woken = LifecycleEdges.AfterWake(b.Lifecycle);
        if (woken != b.Lifecycle)
        {
            b.MoveTo(woken);
            Guard(b, "Awake", static x => x.InvokeAwake());
        }
        // Awake may have disabled it, deactivated its object or asked for its destruction.
        if (!b.Enabled || !b.SceneObject.ActiveInHierarchy) return;
        var enabled = LifecycleEdges.AfterEnable(b.Lifecycle);
        if (enabled == b.Lifecycle) return;
        b.MoveTo(enabled);
        // A behaviour that is enabled again before its Start may sit in the queue twice; the start phase starts it once.
        if (enabled == LifecycleState.Enabled) _startQueue.Add(b);
        Guard(b, "OnEnable", static x => x.InvokeOnEnable());
    }

    private void DisableHooks(Behaviour b)
    {
        Debug.Assert(b.HooksOn, "OnDisable without a matching OnEnable");
        b.MoveTo(LifecycleEdges.AfterDisable(b.Lifecycle));
        b.StopAllCoroutines();
        Guard(b, "OnDisable", static x => x.InvokeOnDisable());
    }

    internal void StopOwned(Behaviour owner)
    {
        for (int i = 0; i < _modules.Count; i++) _modules[i].OwnerStopped(owner);
    }

    private void RunStartPhase()
    {
        int pass = 0;
        for (; pass < MaxStartPasses && _startQueue.Count > 0; pass++)
        {
            (_startQueue, _startSpare) = (_startSpare, _startQueue);
            var batch = _startSpare;
            // Queued in creation order as a rule (a clone's behaviours, a scene's): sorting is for the exceptions.
            if (!InSerialOrder(batch)) batch.Sort(static (x, y) => x.Serial.CompareTo(y.Serial));
            for (int i = 0; i < batch.Count; i++)
            {
                var b = batch[i];
                // Disabled, doomed or already started since it was queued: its next OnEnable queues it again if it still owes a Start.
                if (b.Lifecycle != LifecycleState.Enabled || !b.IsActiveAndEnabled) continue;
                b.MoveTo(LifecycleState.Started);
                var hooks = b.Hooks;
                if ((hooks & HookMask.Update) != 0) _updateList.Add(b);
                if ((hooks & HookMask.LateUpdate) != 0) _lateUpdateList.Add(b);
                if ((hooks & HookMask.FixedUpdate) != 0) _fixedUpdateList.Add(b);
                Guard(b, "Start", static x => x.InvokeStart());
            }
            batch.Clear();
        }
        if (_startQueue.Count > 0)
        {
            Log.Warning($"Start phase stopped after {MaxStartPasses} passes (MaxStartPasses): {_startQueue.Count} behaviours added by Start hooks start next frame.");
        }
    }

    private static bool InSerialOrder(List<Behaviour> batch)
    {
        for (int i = 1; i < batch.Count; i++)
        {
            if (batch[i - 1].Serial > batch[i].Serial) return false;
        }
        return true;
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
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour { ReceivesHooks: true } b) continue;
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
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour { ReceivesHooks: true } b && (!Time.IsPaused || b.RunsWhilePaused)) Guard(b, "OnTap", static x => x.InvokeTap());
        }
    }
}
