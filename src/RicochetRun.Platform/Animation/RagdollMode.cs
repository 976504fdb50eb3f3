namespace RicochetRun.Platform.Animation;

public enum RagdollMode
{
    /// <summary>The body is simulated by physics (once dead).</summary>
    Active,
    /// <summary>The limbs follow the animation as kinematic bodies.</summary>
    Kinematic,
    /// <summary>No physics bodies on the limbs.</summary>
    Disabled,
}
