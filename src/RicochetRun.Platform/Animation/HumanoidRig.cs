using System.Numerics;

namespace RicochetRun.Platform.Animation;

/// <summary>
/// The proportions of the humanoid that <see cref="HumanoidBuilder"/> builds and <see cref="Animator"/> poses:
/// for each limb its parent, the joint it turns about (in the parent's frame), where its centre sits from that
/// joint, its collision capsule or box, and its mass. About 1.8 m tall, standing on y = 0, facing +z.
/// </summary>
/// <remarks>
/// Every limb is a direct child of the character's root, so that no limb body is nested in another: the pose
/// of each is computed down the chain and written relative to the root.
/// </remarks>
public static class HumanoidRig
{
    public const int LimbCount = 11;

    /// <summary>Height of the hip joint above the feet at rest.</summary>
    public const float HipHeight = 0.95f;

    public readonly record struct LimbLayout(
        Limb Limb,
        string Name,
        Limb? Parent,
        Vector3 Joint,
        Vector3 CenterFromJoint,
        Vector3 Size,
        float Mass,
        JointKind Kind,
        Vector3 Axis);

    private static readonly LimbLayout[] Layouts =
    [
        new(Limb.Hips, "Hips", null, new Vector3(0, HipHeight, 0), Vector3.Zero, new Vector3(0.34f, 0.2f, 0.22f), 10f, JointKind.None, Vector3.UnitY),
        new(Limb.Torso, "Torso", Limb.Hips, new Vector3(0, 0.08f, 0), new Vector3(0, 0.24f, 0), new Vector3(0.4f, 0.42f, 0.24f), 15f, JointKind.BallSocket, Vector3.UnitY),
        new(Limb.Head, "Head", Limb.Torso, new Vector3(0, 0.24f, 0), new Vector3(0, 0.16f, 0), new Vector3(0.28f, 0.3f, 0.28f), 5f, JointKind.BallSocket, Vector3.UnitY),
        new(Limb.UpperArmLeft, "UpperArm.L", Limb.Torso, new Vector3(-0.26f, 0.17f, 0), new Vector3(0, -0.15f, 0), new Vector3(0.14f, 0.34f, 0.14f), 2.5f, JointKind.BallSocket, -Vector3.UnitY),
        new(Limb.LowerArmLeft, "LowerArm.L", Limb.UpperArmLeft, new Vector3(0, -0.15f, 0), new Vector3(0, -0.15f, 0), new Vector3(0.13f, 0.32f, 0.13f), 1.5f, JointKind.Hinge, Vector3.UnitX),
        new(Limb.UpperArmRight, "UpperArm.R", Limb.Torso, new Vector3(0.26f, 0.17f, 0), new Vector3(0, -0.15f, 0), new Vector3(0.14f, 0.34f, 0.14f), 2.5f, JointKind.BallSocket, -Vector3.UnitY),
        new(Limb.LowerArmRight, "LowerArm.R", Limb.UpperArmRight, new Vector3(0, -0.15f, 0), new Vector3(0, -0.15f, 0), new Vector3(0.13f, 0.32f, 0.13f), 1.5f, JointKind.Hinge, Vector3.UnitX),
        new(Limb.UpperLegLeft, "UpperLeg.L", Limb.Hips, new Vector3(-0.1f, -0.06f, 0), new Vector3(0, -0.21f, 0), new Vector3(0.17f, 0.44f, 0.17f), 7f, JointKind.BallSocket, -Vector3.UnitY),
        new(Limb.LowerLegLeft, "LowerLeg.L", Limb.UpperLegLeft, new Vector3(0, -0.21f, 0), new Vector3(0, -0.23f, 0), new Vector3(0.15f, 0.46f, 0.15f), 4f, JointKind.Hinge, Vector3.UnitX),
        new(Limb.UpperLegRight, "UpperLeg.R", Limb.Hips, new Vector3(0.1f, -0.06f, 0), new Vector3(0, -0.21f, 0), new Vector3(0.17f, 0.44f, 0.17f), 7f, JointKind.BallSocket, -Vector3.UnitY),
        new(Limb.LowerLegRight, "LowerLeg.R", Limb.UpperLegRight, new Vector3(0, -0.21f, 0), new Vector3(0, -0.23f, 0), new Vector3(0.15f, 0.46f, 0.15f), 4f, JointKind.Hinge, Vector3.UnitX),
    ];

    public static ReadOnlySpan<LimbLayout> Limbs => Layouts;

    public static LimbLayout Layout(Limb limb) => Layouts[(int)limb];
}
