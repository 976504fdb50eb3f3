using RicochetRun.Platform.Animation;

/// <summary>
/// The characters' animation states and the procedural clips that pose them: idle, run, fire, shield, dance and
/// win. Angles are in degrees; a negative pitch swings a limb forward (+z), a positive knee pitch folds the shin
/// back, and an arm's roll lifts it sideways (negative for the left arm).
/// </summary>
/// <remarks>
/// A trigger named like a state moves a character to it ("Run", "Shield", "Win", "Dance", "Idle"); the boolean
/// "Fire" holds it in the fire state while true. The runner, the civilians and the enemies all share <see cref="All"/>.
/// </remarks>
public static class CharacterClips
{
    public const string Idle = "Idle";
    public const string Run = "Run";
    public const string Fire = "Fire";
    public const string Shield = "Shield";
    public const string Dance = "Dance";
    public const string Win = "Win";

    /// <summary>The boolean that holds a character in its fire state while true.</summary>
    public const string FireBool = "Fire";

    private const float RunStrideHz = 1.5f;

    public static readonly AnimatorClips All = new AnimatorClips()
        .Add(Idle, IdleClip)
        .Add(Run, (t, pose) => Running(t, pose, armsForShield: false))
        .Add(Fire, FireClip)
        .Add(Shield, (t, pose) => Running(t, pose, armsForShield: true))
        .Add(Dance, DanceClip)
        .Add(Win, WinClip)
        .HoldWhile(FireBool, Fire);

    private static float Sin(float cycles) => MathF.Sin(cycles * 2f * MathF.PI);

    private static void IdleClip(float t, HumanoidPose pose)
    {
        float breath = Sin(t * 0.4f);
        pose.Set(Limb.Torso, 2f + 1.5f * breath);
        pose.Set(Limb.Head, -2f * breath);
        pose.Set(Limb.UpperArmLeft, 3f * breath, 0, -6f);
        pose.Set(Limb.UpperArmRight, 3f * breath, 0, 6f);
        pose.Set(Limb.LowerArmLeft, -12f);
        pose.Set(Limb.LowerArmRight, -12f);
        pose.Set(Limb.LowerLegLeft, 3f);
        pose.Set(Limb.LowerLegRight, 3f);
        pose.HipsOffset = new(0, -0.01f + 0.005f * breath, 0);
    }

    private static void RunLegs(float t, HumanoidPose pose)
    {
        float s = Sin(t * RunStrideHz);
        pose.Set(Limb.UpperLegLeft, -40f * s);
        pose.Set(Limb.UpperLegRight, 40f * s);
        // The knee folds most while its leg swings back under the body.
        pose.Set(Limb.LowerLegLeft, 15f + 60f * MathF.Max(0f, s));
        pose.Set(Limb.LowerLegRight, 15f + 60f * MathF.Max(0f, -s));
        pose.HipsOffset = new(0, -0.05f + 0.05f * MathF.Abs(Sin(t * RunStrideHz + 0.25f)), 0);
    }

    private static void Running(float t, HumanoidPose pose, bool armsForShield)
    {
        RunLegs(t, pose);
        float s = Sin(t * RunStrideHz);
        if (armsForShield)
        {
            // Both hands forward, holding the shield up in front.
            pose.Set(Limb.Torso, 14f);
            pose.Set(Limb.UpperArmLeft, -70f + 4f * s, 0, -10f);
            pose.Set(Limb.UpperArmRight, -70f - 4f * s, 0, 10f);
            pose.Set(Limb.LowerArmLeft, -35f);
            pose.Set(Limb.LowerArmRight, -35f);
        }
        else
        {
            pose.Set(Limb.Torso, 10f, 6f * s);
            pose.Set(Limb.UpperArmLeft, 45f * s, 0, -8f);
            pose.Set(Limb.UpperArmRight, -45f * s, 0, 8f);
            pose.Set(Limb.LowerArmLeft, -75f);
            pose.Set(Limb.LowerArmRight, -75f);
        }
        pose.Set(Limb.Head, -8f);
    }

    private static void FireClip(float t, HumanoidPose pose)
    {
        // Two shots a second: each kicks the shoulders up and the chest back, then settles.
        float since = t * 2f - MathF.Floor(t * 2f);
        float kick = MathF.Exp(-since * 10f);
        pose.Set(Limb.Torso, -4f * kick);
        pose.Set(Limb.Head, 2f);
        pose.Set(Limb.UpperArmRight, -88f - 14f * kick, -10f, 4f);
        pose.Set(Limb.LowerArmRight, -4f);
        pose.Set(Limb.UpperArmLeft, -80f - 10f * kick, 12f, -14f);
        pose.Set(Limb.LowerArmLeft, -30f);
        pose.Set(Limb.UpperLegLeft, -12f);
        pose.Set(Limb.UpperLegRight, 10f);
        pose.Set(Limb.LowerLegLeft, 12f);
        pose.Set(Limb.LowerLegRight, 8f);
    }

    private static void DanceClip(float t, HumanoidPose pose)
    {
        float s = Sin(t);
        float bounce = Sin(t * 2f);
        pose.Set(Limb.Hips, 0, 20f * s, 6f * s);
        pose.Set(Limb.Torso, 4f, -14f * s, -8f * s);
        pose.Set(Limb.Head, 0, 10f * s, 8f * bounce);
        pose.Set(Limb.UpperArmLeft, 0, 0, -140f - 20f * bounce);
        pose.Set(Limb.UpperArmRight, 0, 0, 140f - 20f * bounce);
        pose.Set(Limb.LowerArmLeft, -30f - 20f * s);
        pose.Set(Limb.LowerArmRight, -30f + 20f * s);
        pose.Set(Limb.UpperLegLeft, -10f - 10f * bounce);
        pose.Set(Limb.UpperLegRight, -10f - 10f * bounce);
        pose.Set(Limb.LowerLegLeft, 20f + 20f * bounce);
        pose.Set(Limb.LowerLegRight, 20f + 20f * bounce);
        pose.HipsOffset = new(0.03f * s, -0.04f - 0.03f * bounce, 0);
    }

    private static void WinClip(float t, HumanoidPose pose)
    {
        // Little jumps with both fists up.
        float hop = MathF.Abs(Sin(t * 1.2f));
        float shake = Sin(t * 4f);
        pose.Set(Limb.UpperArmLeft, -10f, 0, -155f - 10f * shake);
        pose.Set(Limb.UpperArmRight, -10f, 0, 155f + 10f * shake);
        pose.Set(Limb.LowerArmLeft, -25f);
        pose.Set(Limb.LowerArmRight, -25f);
        pose.Set(Limb.Torso, -6f);
        pose.Set(Limb.Head, -12f);
        float crouch = 1f - hop;
        pose.Set(Limb.UpperLegLeft, -25f * crouch);
        pose.Set(Limb.UpperLegRight, -25f * crouch);
        pose.Set(Limb.LowerLegLeft, 45f * crouch);
        pose.Set(Limb.LowerLegRight, 45f * crouch);
        pose.HipsOffset = new(0, 0.18f * hop - 0.08f * crouch, 0);
    }
}
