namespace RicochetRun.Platform.Animation;

/// <summary>How a limb hangs on its parent once the character is a ragdoll.</summary>
public enum JointKind
{
    /// <summary>Nothing: the root of the chain.</summary>
    None,
    /// <summary>A ball socket with a cone and a twist limit (spine, neck, shoulders, hips).</summary>
    BallSocket,
    /// <summary>A hinge about the limb's x axis (elbows, knees).</summary>
    Hinge,
}
