/*
 * Puts the shield into unusual situations: a scene without civilians, a recruit removed in the
 * middle of its pulse, and a body crushed exactly at the shield's centre while time stands still.
 * Each test forces the situation, runs on for a while and then looks for errors, leftover tweens
 * or broken positions.
 */
namespace RicochetRun.Game.Tests.Shield.Robustness;

public class ShieldRobustnessTests
{
    [Fact]
    public void ASceneWithoutNeutralCivilians_BuildsCleanly_AndACivilianAddedLaterPulsesFromItsOwnScaleWithTheShieldsOwnValues()
    {
        var s = ShieldScene.Build(new ShieldTemplates.RunnerValues { ScaleMultiplier = 1.5f, ScaleTime = 0.2f });
        var trigger = s.Runner.Trigger;
        Assert.Null(trigger._neutralCivil);
        Assert.Equal(1.5f, trigger._scaleMultiplier);
        Assert.Equal(Vec3.One, s.Runner.ShieldScaleUp.Transform.LocalScale); // the rest of creation did not depend on a civilian

        var late = s.Civilian(new Vec3(30, 0, 30));
        // A scale other than one shows where the pulse starts from: 2 × 1.5 peaks at 3, while a
        // pulse from one would peak at 1.5.
        late.Transform.LocalScale = new Vec3(2f);
        s.Frames(1);
        s.Touch(late.SceneObject);
        float peak = 0f;
        for (int i = 0; i < 40; i++)
        {
            s.Frames(1);
            peak = MathF.Max(peak, late.Transform.LocalScale.X);
        }

        Assert.Equal(3f, peak, 3);
        Assert.Equal(new Vec3(2f), late.Transform.LocalScale);
        Assert.False(late.Enabled);
        Assert.Empty(s.W.Errors);
    }

    [Fact]
    public void ARecruitRemovedMidPulse_LeavesNoErrorAndNoTweenBehind()
    {
        NeutralCivil civilian = null!;
        var s = ShieldScene.Build(extra: (_, s) => civilian = s.Civilian(new Vec3(30, 0, 30)));
        s.Touch(civilian.SceneObject);
        s.Frames(5);
        s.Engine.Destroy(civilian.SceneObject);
        // Long enough for a tween still aimed at the destroyed object to run and report an error.
        s.Frames(60);

        Assert.Equal(0, RicochetRun.Platform.Tweening.Tweens.Runner(s.Engine).Count);
        Assert.Empty(s.W.Errors);
    }

    [Fact]
    public void ALooseBodyCrushedAtTheShieldsCentreInAPausedFrame_GetsNoPush_AndStaysFinite()
    {
        var s = ShieldScene.Build();
        var enemy = s.Place(CombatTemplates.CreateEnemy(CombatTemplates.CreateBullet()), new Vec3(30, 0, 30)).GetComponent<Enemy>()!;
        s.Frames(1);
        enemy.ObjectRb.IsKinematic = false; // released, as a bullet's kill leaves it
        enemy.ObjectRb.UseGravity = false;
        // Body and centre now coincide, so the direction between them has no length. Normalising
        // it without a guard would give NaN, which would then spread into the position.
        enemy.ObjectRb.Position = s.Runner.Trigger.Transform.Position;

        s.Engine.Time.TimeScale = 0f;
        s.Touch(enemy.SceneObject);
        s.Frames(2);
        s.Engine.Time.TimeScale = 1f;
        s.Seconds(1f);

        var p = enemy.Transform.Position;
        Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"position {p}");
        // Straight ahead there is no sideways part, so the body ends at the forward throw alone; a
        // push would have carried it farther.
        Assert.True(Vec3.Distance(s.Runner.Trigger.Transform.Position + ShieldTriggerController.ThrowForward, p) < 0.01f, $"position {p}"); // the throw itself went on
    }
}
