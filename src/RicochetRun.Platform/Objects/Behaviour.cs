using System.Collections;
using RicochetRun.Platform.Objects.Internal;
using RicochetRun.Platform.Physics;
using RicochetRun.Platform.Routines;

namespace RicochetRun.Platform.Objects;

/// <summary>
/// A component with an enabled flag, the engine's hooks and routines.
/// </summary>
/// <remarks>
/// <para><b>Lifecycle contract.</b> A behaviour's life is one <see cref="LifecycleState"/>
/// (<see cref="EngineObject.Lifecycle"/>): <c>Created → Awake → Enabled → Started ⇄ Disabled</c>; for the rest of
/// the frame in which a destroy is asked for, <c>DoomedCreated</c>, <c>DoomedAwake</c> or <c>DoomedEnabled</c>; then
/// <c>Removing</c> and <c>Destroyed</c>. Its hooks are "on" between an <see cref="OnEnable"/> and the matching
/// <see cref="OnDisable"/>, which always come in pairs. <see cref="Enabled"/> is kept beside it: it is what code
/// asks for, the lifecycle is what the engine has done about it.</para>
/// <list type="bullet">
/// <item><see cref="Awake"/> runs once, the first time the object is active in the hierarchy after it has
/// left construction: inside <c>AddComponent</c> on a live active object, inside
/// <see cref="Engine.Instantiate(SceneObject)"/> for a clone (after every field of the whole clone is copied and
/// remapped), and after the whole scene has been built for scene objects (in authored order, one object's
/// components before the next object's). <see cref="OnEnable"/> follows straight after <see cref="Awake"/>
/// when the behaviour is enabled.</item>
/// <item>A component added inside another's <see cref="Awake"/> gets its own <see cref="Awake"/> and
/// <see cref="OnEnable"/> at once, inside that <c>AddComponent</c> call.</item>
/// <item><see cref="Start"/> runs once, at the start phase of the next frame (or of this frame, when the
/// behaviour was created before that phase), only while the behaviour is active and enabled; a disabled
/// behaviour starts when it is first enabled. <see cref="Update"/>, <see cref="LateUpdate"/> and
/// <see cref="FixedUpdate"/> only run after <see cref="Start"/>, and only while active and enabled.</item>
/// <item>Disabling the behaviour or deactivating its object calls <see cref="OnDisable"/> at once and ends all
/// its routines, tweens and delayed calls. Enabling calls <see cref="OnEnable"/> at once.</item>
/// <item><c>Engine.Destroy</c> marks the object at once (<see cref="EngineObject.IsDestroyRequested"/>), but
/// it stays findable, non-null and in every list until the end of the frame. There
/// <see cref="OnDisable"/> (if hook-enabled) then <see cref="OnDestroy"/> (if it had woken) run, and the object
/// is removed; from then on it compares equal to null. An object created and destroyed in the same frame
/// still gets its <see cref="Awake"/>, but never <see cref="Start"/>.</item>
/// <item><see cref="OnTriggerEnter"/> and <see cref="OnTap"/> are sent to every behaviour of the object,
/// disabled ones included.</item>
/// <item>A component destroyed on its own (<c>Engine.Destroy(component)</c>) goes the same way at the end of the
/// frame while its object and the object's other components live on; one that never woke gets no hook and
/// ends <c>Destroyed</c> all the same, whichever way it was removed.</item>
/// <item>A component added during <see cref="Update"/> wakes inside <c>AddComponent</c> and starts at the next
/// frame's start phase.</item>
/// <item>Starts that add more behaviours, and destroy hooks that destroy more, are followed for at most
/// <see cref="Engine.MaxStartPasses"/> and <see cref="Engine.MaxDestroyPasses"/> passes a frame; what is left
/// waits for the next frame, with a warning in the log.</item>
/// <item>An exception that escapes any hook is logged with its stack trace; the frame goes on, and so does the
/// behaviour's life (one whose <see cref="Awake"/> threw is still enabled and started).</item>
/// </list>
/// </remarks>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    [CloneIgnore] private List<Routine>? _routines;

    /// <summary>True between an <see cref="OnEnable"/> and its <see cref="OnDisable"/>.</summary>
    internal bool HooksOn => LifecycleEdges.HooksOn(Lifecycle);

    /// <summary>Woken and not being removed: hooks are sent to it.</summary>
    internal bool ReceivesHooks => LifecycleEdges.ReceivesHooks(Lifecycle);

    /// <summary>Order of creation across the engine; start hooks run in this order.</summary>
    internal long Serial { get; set; }

    internal HookMask Hooks { get; set; }

    /// <summary>Whether the behaviour runs its frame hooks; changing it sends <see cref="OnEnable"/> or <see cref="OnDisable"/>.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Engine?.OnBehaviourEnabledChanged(this);
        }
    }

    internal void SetEnabledSilently(bool value) => _enabled = value;

    /// <summary>
    /// Whether the frame hooks, routines and tweens of this behaviour go on in a paused frame (menus and their
    /// animation); its routines' waits in seconds and its tweens then run on unscaled time. Everything else
    /// stands still while game time is paused.
    /// </summary>
    public bool RunsWhilePaused { get; set; }

    /// <summary>Enabled, on an object active in the hierarchy, and woken.</summary>
    public bool IsActiveAndEnabled => _enabled && ReceivesHooks && SceneObject.ActiveInHierarchy;

    /// <summary>
    /// <c>Start</c> has run. A doomed behaviour no longer says (it only finishes its frame), so this is false
    /// again from the moment a destroy is asked for.
    /// </summary>
    public bool HasStarted => Lifecycle is LifecycleState.Started or LifecycleState.Disabled;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTap() { }
    protected virtual void OnApplicationQuit() { }
    protected virtual void OnDestroy() { }

    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeTap() => OnTap();
    internal void InvokeApplicationQuit() => OnApplicationQuit();
    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>
    /// Starts a routine; its first step runs inside this call. Waits: <c>yield return null</c> (next frame),
    /// <see cref="WaitForSeconds"/>, <see cref="WaitForEndOfFrame"/>, <see cref="WaitForFixedUpdate"/>,
    /// an <see cref="Scenes.AsyncOperation"/>, another <see cref="Routine"/> or a nested <see cref="IEnumerator"/>.
    /// On a behaviour that is not active and enabled it logs a warning and returns null. One whose destruction
    /// was asked for this frame is still enabled: its routine starts and ends with it at the end of the frame.
    /// </summary>
    public Routine? StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var engine = World;
        if (!IsActiveAndEnabled)
        {
            engine.Log.Warning($"Routine not started: {GetType().Name} on '{SceneObject.Name}' is not active and enabled.");
            return null;
        }
        var r = new Routine(this, routine);
        (_routines ??= []).Add(r);
        engine.Routines.Begin(r);
        return r;
    }

    public void StopCoroutine(Routine? routine)
    {
        if (routine is null || !ReferenceEquals(routine.Owner, this)) return;
        routine.Stop();
        _routines?.Remove(routine);
    }

    public void StopAllCoroutines()
    {
        // Tweens and delayed calls are owned too, whether or not a routine ever ran.
        Engine?.StopOwned(this);
        if (_routines is null) return;
        foreach (var r in _routines) r.Stop();
        _routines.Clear();
    }

    internal void ForgetRoutine(Routine r) => _routines?.Remove(r);
}
