namespace RicochetRun.Platform.Animation;

/// <summary>The parts of a humanoid built by <see cref="HumanoidBuilder"/>, in build order (parents before children).</summary>
public enum Limb
{
    Hips,
    Torso,
    Head,
    UpperArmLeft,
    LowerArmLeft,
    UpperArmRight,
    LowerArmRight,
    UpperLegLeft,
    LowerLegLeft,
    UpperLegRight,
    LowerLegRight,
}
