namespace RicochetRun.Platform.Objects.Internal;

/// <summary>The edges of <see cref="LifecycleState"/>, and the step each engine event takes from a state.</summary>
internal static class LifecycleEdges
{
    /// <summary>Whether <paramref name="from"/> → <paramref name="to"/> is a step of the lifecycle.</summary>
    internal static bool Allows(LifecycleState from, LifecycleState to) => (from, to) switch
    {
        (LifecycleState.Created, LifecycleState.Awake or LifecycleState.DoomedCreated) => true,
        // Templates and data assets never run scene hooks: they go straight to their end.
        (LifecycleState.Created, LifecycleState.Destroyed) => true,
        (LifecycleState.Awake, LifecycleState.Enabled or LifecycleState.DoomedAwake) => true,
        (LifecycleState.Enabled, LifecycleState.Started or LifecycleState.Awake or LifecycleState.DoomedEnabled) => true,
        (LifecycleState.Started, LifecycleState.Disabled or LifecycleState.DoomedEnabled) => true,
        (LifecycleState.Disabled, LifecycleState.Started or LifecycleState.DoomedAwake) => true,
        (LifecycleState.DoomedCreated, LifecycleState.DoomedAwake or LifecycleState.Removing) => true,
        (LifecycleState.DoomedAwake, LifecycleState.DoomedEnabled or LifecycleState.Removing) => true,
        (LifecycleState.DoomedEnabled, LifecycleState.DoomedAwake or LifecycleState.Removing) => true,
        (LifecycleState.Removing, LifecycleState.Destroyed) => true,
        _ => false,
    };

    /// <summary>The state after <c>Awake</c>, or the same state when there is nothing to wake.</summary>
    internal static LifecycleState AfterWake(LifecycleState s) => s switch
    {
        LifecycleState.Created => LifecycleState.Awake,
        LifecycleState.DoomedCreated => LifecycleState.DoomedAwake,
        _ => s,
    };

    /// <summary>The state after <c>OnEnable</c>, or the same state when the hooks cannot be turned on from here.</summary>
    internal static LifecycleState AfterEnable(LifecycleState s) => s switch
    {
        LifecycleState.Awake => LifecycleState.Enabled,
        LifecycleState.Disabled => LifecycleState.Started,
        LifecycleState.DoomedAwake => LifecycleState.DoomedEnabled,
        _ => s,
    };

    /// <summary>The state after <c>OnDisable</c>, or the same state when the hooks are not on.</summary>
    internal static LifecycleState AfterDisable(LifecycleState s) => s switch
    {
        LifecycleState.Enabled => LifecycleState.Awake,
        LifecycleState.Started => LifecycleState.Disabled,
        LifecycleState.DoomedEnabled => LifecycleState.DoomedAwake,
        _ => s,
    };

    /// <summary>The state once a destroy has been asked for, or the same state when it already was.</summary>
    internal static LifecycleState AfterDoom(LifecycleState s) => s switch
    {
        LifecycleState.Created => LifecycleState.DoomedCreated,
        LifecycleState.Awake or LifecycleState.Disabled => LifecycleState.DoomedAwake,
        LifecycleState.Enabled or LifecycleState.Started => LifecycleState.DoomedEnabled,
        _ => s,
    };

    /// <summary>Hooks on: between an <c>OnEnable</c> and its <c>OnDisable</c>.</summary>
    internal static bool HooksOn(LifecycleState s) =>
        s is LifecycleState.Enabled or LifecycleState.Started or LifecycleState.DoomedEnabled;

    /// <summary>Woken and not being removed: the states in which hooks are sent to it.</summary>
    internal static bool ReceivesHooks(LifecycleState s) => s is >= LifecycleState.Awake and <= LifecycleState.DoomedEnabled;

    internal static bool IsDoomedOrGone(LifecycleState s) => s >= LifecycleState.DoomedAwake;
}
