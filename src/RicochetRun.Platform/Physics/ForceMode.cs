namespace RicochetRun.Platform.Physics;

public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over the next step.</summary>
    Force,
    /// <summary>An instant change of momentum.</summary>
    Impulse,
    /// <summary>An instant change of velocity, ignoring mass.</summary>
    VelocityChange,
    /// <summary>A continuous acceleration, ignoring mass, applied over the next step.</summary>
    Acceleration,
}
