using System.Numerics;
using RicochetRun.Platform.Animation;

namespace RicochetRun.Platform.Tests.Animation.Behavior;

public class AnimatorTests
{
    private static (Engine, Animator) Character()
    {
        var engine = TestEngines.Create();
        var o = HumanoidBuilder.Create("Character", Vector3.Zero);
        engine.Steps(1);
        return (engine, o.GetComponent<Animator>()!);
    }

    [Fact]
    public void Triggers_ChangeStateAtTheNextUpdate_AndFireHoldsWhileTrue()
    {
        var (engine, animator) = Character();
        Assert.Equal(Animator.IdleState, animator.CurrentState);

        animator.SetTrigger("Shield");
        Assert.Equal(Animator.IdleState, animator.CurrentState);
        engine.Steps(1);
        Assert.Equal(Animator.ShieldState, animator.CurrentState);
        Assert.False(animator.IsTriggerSet("Shield"));

        animator.SetTrigger("NoSuchState");
        engine.Steps(1);
        Assert.Equal(Animator.ShieldState, animator.CurrentState);
        Assert.False(animator.IsTriggerSet("NoSuchState"));

        animator.SetBool(Animator.FireBool, true);
        animator.SetBool(Animator.FireBool, true);
        engine.Steps(3);
        Assert.Equal(Animator.FireState, animator.CurrentState);
        animator.SetTrigger("Win"); // noted, but firing wins while the boolean holds
        engine.Steps(1);
        Assert.Equal(Animator.FireState, animator.CurrentState);

        animator.SetBool(Animator.FireBool, false);
        engine.Steps(1);
        Assert.Equal(Animator.WinState, animator.CurrentState);
    }

    [Theory]
    [InlineData(Animator.RunState, Limb.UpperLegLeft)]
    [InlineData(Animator.ShieldState, Limb.UpperArmRight)]
    [InlineData(Animator.FireState, Limb.UpperArmRight)]
    [InlineData(Animator.DanceState, Limb.UpperArmLeft)]
    [InlineData(Animator.WinState, Limb.UpperArmLeft)]
    public void EachClip_MovesItsLimbs_AwayFromIdle_AndOverTime(string state, Limb limb)
    {
        var (engine, animator) = Character();
        var t = HumanoidBuilder.FindLimbs(animator.Transform)[(int)limb]!;
        engine.Steps(20);
        var idle = t.LocalRotation;

        animator.Play(state);
        engine.Steps(20);
        var first = t.LocalRotation;
        float swing = 0f;
        for (int i = 0; i < 50; i++)
        {
            engine.Steps(1);
            swing = MathF.Max(swing, AngleBetween(first, t.LocalRotation));
        }

        Assert.True(AngleBetween(idle, first) > 20f, $"{state} leaves {limb} near its idle pose");
        Assert.True(swing > 5f, $"{state} holds {limb} nearly still over a second ({swing} degrees)");
    }

    [Fact]
    public void PosedLimbs_StayJoinedAtTheirJoints()
    {
        var (engine, animator) = Character();
        animator.Play(Animator.DanceState);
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
