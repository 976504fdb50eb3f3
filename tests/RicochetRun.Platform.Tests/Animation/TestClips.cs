using RicochetRun.Platform.Animation;

namespace RicochetRun.Platform.Tests.Animation;

/// <summary>Clips for fixtures: the engine names no state of its own, so the tests bring theirs.</summary>
public static class TestClips
{
    public const string Stand = "Stand";
    public const string Run = "Run";
    public const string Wave = "Wave";
    public const string Aim = "Aim";

    /// <summary>The boolean that holds <see cref="Aim"/>.</summary>
    public const string Aiming = "Aiming";

    public const float WavePitch = -120f;
    public const float AimPitch = -90f;

    public static readonly AnimatorClips Set = new AnimatorClips()
        .Add(Stand, Standing)
        .Add(Run, Running)
        .Add(Wave, static (_, pose) => pose.Set(Limb.UpperArmRight, WavePitch))
        .Add(Aim, static (_, pose) => pose.Set(Limb.UpperArmRight, AimPitch))
        .HoldWhile(Aiming, Aim);

    public static HumanoidStyle Style => new() { Clips = Set };

    /// <summary>Soft knees and elbows: a rig killed dead straight can balance on its feet like a statue.</summary>
    private static void Standing(float t, HumanoidPose pose)
    {
        pose.Set(Limb.LowerLegLeft, 4f);
        pose.Set(Limb.LowerLegRight, 4f);
        pose.Set(Limb.LowerArmLeft, -12f);
        pose.Set(Limb.LowerArmRight, -12f);
    }

    /// <summary>A stride that moves every chain of the rig: legs, arms, torso, head and the hips' height.</summary>
    private static void Running(float t, HumanoidPose pose)
    {
        float s = MathF.Sin(t * 2f * MathF.PI);
        pose.Set(Limb.UpperLegLeft, -35f * s);
        pose.Set(Limb.UpperLegRight, 35f * s);
        pose.Set(Limb.LowerLegLeft, 20f + 50f * MathF.Max(0f, s));
        pose.Set(Limb.LowerLegRight, 20f + 50f * MathF.Max(0f, -s));
        pose.Set(Limb.UpperArmLeft, 40f * s, 0, -8f);
        pose.Set(Limb.UpperArmRight, -40f * s, 0, 8f);
        pose.Set(Limb.LowerArmLeft, -70f);
        pose.Set(Limb.LowerArmRight, -70f);
        pose.Set(Limb.Torso, 10f, 5f * s);
        pose.Set(Limb.Head, -8f);
        pose.HipsOffset = new(0, -0.04f + 0.04f * MathF.Abs(s), 0);
    }
}
