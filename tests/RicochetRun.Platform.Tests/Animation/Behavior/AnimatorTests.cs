using System.Numerics;
using RicochetRun.Platform.Animation;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Tests.Animation.Behavior;

public class AnimatorTests
{
    private static (Engine, Animator) Character(AnimatorClips? clips = null)
    {
        var engine = TestEngines.Create();
        var o = HumanoidBuilder.Create("Character", Vector3.Zero, new HumanoidStyle { Clips = clips ?? TestClips.Set });
        engine.Steps(1);
        return (engine, o.GetComponent<Animator>()!);
    }

    private static Transform LimbOf(Animator animator, Limb limb) => HumanoidBuilder.FindLimbs(animator.Transform)[(int)limb]!;

    [Fact]
    public void Triggers_ChangeStateAtTheNextUpdate_AndAHeldStateWinsWhileItsBoolIsTrue()
    {
        var (engine, animator) = Character();
        Assert.Equal(TestClips.Stand, animator.CurrentState); // the first state of the set

        animator.SetTrigger(TestClips.Wave);
        Assert.Equal(TestClips.Stand, animator.CurrentState);
        engine.Steps(1);
        Assert.Equal(TestClips.Wave, animator.CurrentState);
        Assert.False(animator.IsTriggerSet(TestClips.Wave));

        animator.SetTrigger("NoSuchState");
        animator.SetTrigger(TestClips.Aim); // a held state is not reached by a trigger
        engine.Steps(1);
        Assert.Equal(TestClips.Wave, animator.CurrentState);
        Assert.False(animator.IsTriggerSet("NoSuchState"));

        animator.SetBool(TestClips.Aiming, true);
        engine.Steps(3);
        Assert.Equal(TestClips.Aim, animator.CurrentState);
        animator.SetTrigger(TestClips.Run); // noted, but the hold wins while its boolean is true
        engine.Steps(1);
        Assert.Equal(TestClips.Aim, animator.CurrentState);

        animator.SetBool(TestClips.Aiming, false);
        engine.Steps(1);
        Assert.Equal(TestClips.Run, animator.CurrentState);
    }

    [Fact]
    public void TheStatesClip_PosesTheLimbs_AtTheClipsTime()
    {
        float lastTime = -1f;
        var clips = new AnimatorClips()
            .Add(TestClips.Stand, static (_, _) => { })
            .Add(TestClips.Wave, (t, pose) =>
            {
                lastTime = t;
                pose.Set(Limb.UpperArmRight, TestClips.WavePitch);
            });
        var (engine, animator) = Character(clips);
        animator.Speed = 2f;
        animator.Play(TestClips.Wave);
        engine.Steps(10);

        Assert.Equal(10 * TestEngines.Step * 2f, lastTime, 4);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitX, TestClips.WavePitch * MathUtil.Deg2Rad);
        Assert.True(AngleBetween(expected, LimbOf(animator, Limb.UpperArmRight).LocalRotation) < 0.5f);
    }

    [Fact]
    public void WithoutClips_TheLimbsKeepTheirBuiltPose_TriggersAreDropped_AndPlayIsRefused()
    {
        var engine = TestEngines.Create();
        var o = HumanoidBuilder.Create("Still", Vector3.Zero);
        var animator = o.GetComponent<Animator>()!;
        var arm = LimbOf(animator, Limb.UpperArmRight);
        var built = arm.LocalRotation;

        animator.SetTrigger(TestClips.Wave);
        engine.Steps(20);

        Assert.Equal(built, arm.LocalRotation);
        Assert.Equal("", animator.CurrentState);
        Assert.False(animator.IsTriggerSet(TestClips.Wave));
        Assert.Throws<ArgumentException>(() => animator.Play(TestClips.Wave));

        animator.Clips = TestClips.Set; // given later, it starts in the set's first state
        engine.Steps(1);
        Assert.Equal(TestClips.Stand, animator.CurrentState);
    }

    [Fact]
    public void PosedLimbs_StayJoinedAtTheirJoints()
    {
        var (engine, animator) = Character();
        animator.Play(TestClips.Run);
        engine.Steps(17);
        var limbs = HumanoidBuilder.FindLimbs(animator.Transform);
        foreach (var part in HumanoidRig.Limbs)
        {
            if (part.Parent is not { } parent) continue;
            var joint = limbs[(int)parent]!.TransformPoint(part.Joint);
            var child = limbs[(int)part.Limb]!;
            var fromChild = child.TransformPoint(-part.CenterFromJoint);
            Assert.True(Vector3.Distance(joint, fromChild) < 1e-4f, $"{part.Name} came off its joint");
        }
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }
}
