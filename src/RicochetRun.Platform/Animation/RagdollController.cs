using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Animation;

public enum RagdollMode
{
    /// <summary>The body is simulated by physics.</summary>
    Active,
    /// <summary>The limbs follow the animation as kinematic bodies.</summary>
    Kinematic,
    /// <summary>No physics bodies on the limbs.</summary>
    Disabled,
}

public enum RagdollState
{
    Alive,
    /// <summary>Limp: the limbs fall under gravity, joined at the joints.</summary>
    Dead,
    /// <summary>Held in its current pose.</summary>
    Frozen,
}

/// <summary>The active-ragdoll controller of a character: a mode and a state that can be set.</summary>
public sealed class RagdollController : Behaviour
{
    public RagdollMode Mode { get; set; } = RagdollMode.Kinematic;

    public RagdollState State { get; set; } = RagdollState.Alive;
}
