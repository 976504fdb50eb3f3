using System.Numerics;

namespace RicochetRun.Platform.Animation;

/// <summary>
/// A pose of the humanoid: the rotation of every joint relative to its parent limb, and where the hips sit
/// relative to their rest place in the character's frame.
/// </summary>
public sealed class HumanoidPose
{
    public Quaternion[] Joints { get; } = new Quaternion[HumanoidRig.LimbCount];

    public Vector3 HipsOffset { get; set; }

    public HumanoidPose() => Reset();

    public void Reset()
    {
        Array.Fill(Joints, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    public void CopyFrom(HumanoidPose other)
    {
        Array.Copy(other.Joints, Joints, Joints.Length);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>This pose moved towards <paramref name="to"/> by <paramref name="t"/> (0 keeps it, 1 becomes <paramref name="to"/>).</summary>
    public void BlendTowards(HumanoidPose to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        for (int i = 0; i < Joints.Length; i++) Joints[i] = Quaternion.Slerp(Joints[i], to.Joints[i], t);
        HipsOffset = Vector3.Lerp(HipsOffset, to.HipsOffset, t);
    }

    /// <summary>Sets a joint from angles in degrees about the limb's x (pitch: negative swings forward), y (twist) and z (roll) axes.</summary>
    public void Set(Limb limb, float pitch, float twist = 0f, float roll = 0f) =>
        Joints[(int)limb] = Quaternion.CreateFromAxisAngle(Vector3.UnitY, twist * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * MathUtil.Deg2Rad);

    /// <summary>
    /// The limbs' poses in the character's frame, down the chain: a limb turns about its joint on its parent.
    /// </summary>
    public void Solve(Span<Vector3> positions, Span<Quaternion> rotations)
    {
        foreach (var part in HumanoidRig.Limbs)
        {
            int i = (int)part.Limb;
            Vector3 joint;
            Quaternion parentRot;
            if (part.Parent is { } parent)
            {
                int p = (int)parent;
                parentRot = rotations[p];
                joint = positions[p] + Vector3.Transform(part.Joint, parentRot);
            }
            else
            {
                parentRot = Quaternion.Identity;
                joint = part.Joint + HipsOffset;
            }
            var rot = Quaternion.Normalize(parentRot * Joints[i]);
            rotations[i] = rot;
            positions[i] = joint + Vector3.Transform(part.CenterFromJoint, rot);
        }
    }
}
