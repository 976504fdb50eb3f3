namespace RicochetRun.Platform.Objects;

/// <summary>
/// Where an <see cref="EngineObject"/> is in its life. It is the only record of that life: which hooks have run,
/// whether the hooks are on, whether a destroy has been asked for. <see cref="EngineObject.MoveTo"/> is its one
/// writer and checks every step against the table of allowed edges.
/// </summary>
/// <remarks>
/// <para>A <see cref="Behaviour"/> goes through all of it. A <see cref="SceneObject"/> is <see cref="Created"/>
/// while its scene or clone is being built (its components' hooks wait) and <see cref="Awake"/> once they run.
/// A component without hooks, a spawn template and a <see cref="DataAsset"/> stay <see cref="Created"/> until
/// they go.</para>
/// <para>"Doomed" states are those of an object asked to be destroyed this frame: it keeps running (it can
/// still wake, be enabled and disabled, and get its updates) but never starts, and it is removed at the end
/// of the frame. Only <see cref="Destroyed"/> compares equal to null.</para>
/// <para>The order is part of the design: the states that receive hooks (<see cref="Awake"/> to
/// <see cref="DoomedEnabled"/>) are one range, and so are the doomed ones (<see cref="DoomedAwake"/> on), so that
/// the per-frame checks are one comparison each.</para>
/// </remarks>
public enum LifecycleState
{
    /// <summary>No hook has run yet: the object is being built, is inactive, or has no hooks.</summary>
    Created,

    /// <summary><c>Awake</c> has run; the hooks are off (disabled or inactive) and <c>Start</c> is still owed.</summary>
    Awake,

    /// <summary><c>OnEnable</c> has run and <c>Start</c> is owed: it waits in the start queue.</summary>
    Enabled,

    /// <summary>Started, hooks on: it gets its updates.</summary>
    Started,

    /// <summary>Started, then disabled: enabling it again does not start it again.</summary>
    Disabled,

    /// <summary>Doomed, woken, hooks off.</summary>
    DoomedAwake,

    /// <summary>Doomed, hooks on: <c>OnDisable</c> is owed at its removal.</summary>
    DoomedEnabled,

    /// <summary>Doomed before <c>Awake</c>: it may still wake before the end of the frame.</summary>
    DoomedCreated,

    /// <summary>Being removed: its last <c>OnDisable</c> and its <c>OnDestroy</c> run here; nothing wakes or enables it again.</summary>
    Removing,

    /// <summary>Removed; compares equal to null from now on.</summary>
    Destroyed,
}
