/*
 * Drives a built humanoid frame by frame to test its animator: which state triggers and the fire
 * boolean lead to, and whether each clip really moves a limb. Character makes the engine and the
 * figure in an otherwise empty scene; the tests then alternate animator calls with RunFrames,
 * since a request shows in the state only after a frame has run.
 */
using RicochetRun.Platform.Animation;

namespace RicochetRun.Game.Tests.Characters.Behavior;

public class CharacterClipsTests
{
    private const float Step = 0.02f;

    private static (Engine, Animator) Character()
    {
        var engine = new Engine(new EngineOptions { Scenes = new SceneBuildList([new SceneDefinition("empty", _ => { })]) });
        engine.Start();
        engine.RunFrames(1, Step);
        var o = HumanoidBuilder.Create("Character", Vec3.Zero, new HumanoidStyle { Clips = CharacterClips.All });
        engine.RunFrames(1, Step);
        return (engine, o.GetComponent<Animator>()!);
    }

    [Fact]
    public void Triggers_ChangeStateAtTheNextUpdate_AndFireHoldsWhileTrue()
    {
        var (engine, animator) = Character();
        Assert.Equal(CharacterClips.Idle, animator.CurrentState);

        animator.SetTrigger(AnimationController.ShieldTrigger);
        Assert.Equal(CharacterClips.Idle, animator.CurrentState);
        engine.RunFrames(1, Step);
        Assert.Equal(CharacterClips.Shield, animator.CurrentState);
        Assert.False(animator.IsTriggerSet(AnimationController.ShieldTrigger));

        // A trigger that matches no state is still used up by the update, and the current state
        // stays.
        animator.SetTrigger("NoSuchState");
        engine.RunFrames(1, Step);
        Assert.Equal(CharacterClips.Shield, animator.CurrentState);
        Assert.False(animator.IsTriggerSet("NoSuchState"));

        animator.SetBool(AnimationController.FireBool, true);
        animator.SetBool(AnimationController.FireBool, true);
        engine.RunFrames(3, Step);
        Assert.Equal(CharacterClips.Fire, animator.CurrentState);
        animator.SetTrigger(AnimationController.WinTrigger); // noted, but firing wins while the boolean holds
        engine.RunFrames(1, Step);
        Assert.Equal(CharacterClips.Fire, animator.CurrentState);

        // The win trigger set while firing was kept, so it takes effect in the first frame after
        // the boolean clears.
        animator.SetBool(AnimationController.FireBool, false);
        engine.RunFrames(1, Step);
        Assert.Equal(CharacterClips.Win, animator.CurrentState);
    }

    [Theory]
    [InlineData(CharacterClips.Run, Limb.UpperLegLeft)]
    [InlineData(CharacterClips.Shield, Limb.UpperArmRight)]
    [InlineData(CharacterClips.Fire, Limb.UpperArmRight)]
    [InlineData(CharacterClips.Dance, Limb.UpperArmLeft)]
    [InlineData(CharacterClips.Win, Limb.UpperArmLeft)]
    public void EachClip_MovesItsLimbs_AwayFromIdle_AndOverTime(string state, Limb limb)
    {
        var (engine, animator) = Character();
        var t = HumanoidBuilder.FindLimbs(animator.Transform)[(int)limb]!;
        engine.RunFrames(20, Step);
        var idle = t.LocalRotation;

        animator.Play(state);
        engine.RunFrames(20, Step);
        var first = t.LocalRotation;
        // The largest angle over 50 steps of 0.02 s, one second, is kept, because a looping clip
        // may be back near its first pose at the last step.
        float swing = 0f;
        for (int i = 0; i < 50; i++)
        {
            engine.RunFrames(1, Step);
            swing = MathF.Max(swing, AngleBetween(first, t.LocalRotation));
        }

        Assert.True(AngleBetween(idle, first) > 20f, $"{state} leaves {limb} near its idle pose");
        Assert.True(swing > 5f, $"{state} holds {limb} nearly still over a second ({swing} degrees)");
    }

    private static float AngleBetween(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. Rounding
        // can push the dot just over 1, where Acos gives NaN, hence the cap. A dot of 0.5 gives 2
        // × 60 = 120 degrees.
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }
}
