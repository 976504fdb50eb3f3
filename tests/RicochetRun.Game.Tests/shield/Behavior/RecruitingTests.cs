using RicochetRun.Platform.Physics;
using RicochetRun.Platform.Tweening;

namespace RicochetRun.Game.Tests.Shield.Behavior;

public class RecruitingTests
{
    private const float Multiplier = 1.3f, Half = 0.45f;

    // Off to the side of the runner's shield, so that only the contacts a test sends reach it.
    private const float Aside = 3f;

    private static bool Joined(NeutralCivil c) => c.GetComponent<Civil>() != null;

    /// <summary>Runs frames over the whole pulse and a little more, returning the largest x scale seen.</summary>
    private static float PulsePeak(ShieldScene s, NeutralCivil c)
    {
        float peak = 0f;
        for (int i = 0; i < (int)(2.4f * Half / GameWorld.Frame); i++)
        {
            s.Frames(1);
            peak = MathF.Max(peak, c.Transform.LocalScale.X);
        }
        return peak;
    }

    [Theory]
    [InlineData("shield", 2f * Multiplier, 1.5f)] // to the reference civilian's scale, back to the scale it had when touched
    [InlineData("follower", 1.5f * Multiplier, 1f)] // to its own scale, back to the scale it started the level with
    public void ARecruit_TakesTheFollowersMaterial_PulsesToItsPathsTarget_ThenStopsChecking(string by, float peak, float end)
    {
        NeutralCivil reference = null!, civilian = null!;
        var s = ShieldScene.Build(extra: (_, s) =>
        {
            reference = s.Civilian(new Vec3(30, 0, 30));
            reference.Transform.LocalScale = new Vec3(2f);
            civilian = s.Civilian(new Vec3(-30, 0, 30));
        });
        Assert.Same(reference, s.Runner.Trigger._neutralCivil); // the first the scene's search returns
        civilian.Transform.LocalScale = new Vec3(1.5f); // grown since its start
        var follower = s.Follower(new Vec3(-40, 0, 30));

        if (by == "shield") s.Touch(civilian.SceneObject);
        else s.Bump(civilian, follower);

        Assert.True(civilian._isScale);
        Assert.True(civilian._isMovable);
        Assert.Same(ShieldTemplates.FollowerMaterial, civilian._renderer.SharedMaterial);
        Assert.Equal(peak, PulsePeak(s, civilian), 3);
        Assert.Equal(new Vec3(end), civilian.Transform.LocalScale);
        Assert.False(civilian.Enabled);
        Assert.Equal(new Vec3(2f), reference.Transform.LocalScale); // the reference itself is left alone
    }

    [Fact]
    public void ACivilianTouchedAgain_ByTheShieldOrAFollower_IsRecruitedOnce()
    {
        NeutralCivil civilian = null!;
        var s = ShieldScene.Build(extra: (_, s) => civilian = s.Civilian(new Vec3(30, 0, 30)));
        var follower = s.Follower(new Vec3(40, 0, 30));
        var tweens = Tweens.Runner(s.Engine);

        s.Touch(civilian.SceneObject);
        s.Frames(5);
        s.Touch(civilian.SceneObject);
        s.Bump(civilian, follower);

        Assert.Equal(1, tweens.Count); // the first half of the one pulse, nothing more
        Assert.Equal(Multiplier, PulsePeak(s, civilian), 3);
        Assert.False(civilian.Enabled);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(-1.1f, false)] // exactly 1.1 behind has not yet fallen behind
    [InlineData(-1.1001f, true)]
    [InlineData(-3f, true)]
    public void ACivilianFallsBehind_OnlyWhenStrictlyMoreThanOnePointOneUnitsBehindTheRunner(float z, bool back)
    {
        NeutralCivil civilian = null!;
        var s = ShieldScene.Build(extra: (_, s) => civilian = s.Civilian(new Vec3(Aside, 0, z)));
        s.Frames(2);

        Assert.Equal(0f, s.Player.Transform.Position.Z);
        Assert.Equal(back, civilian.IsBack);
        Assert.False(Joined(civilian)); // never recruited: falling behind is all it does
    }

    [Fact]
    public void ARecruitThatFallsBehindInTheClear_JoinsTheCrowdOnce_WhereItStands_OnTheFollowersLayer_Running()
    {
        NeutralCivil civilian = null!;
        var s = ShieldScene.Build(extra: (_, s) => civilian = s.Civilian(new Vec3(Aside, 0, 0.5f)));
        s.Runner.Formation.Enabled = false; // so that the crowd does not move it on before it is seen
        s.Touch(civilian.SceneObject);
        s.Frames(3);
        Assert.False(Joined(civilian)); // in front of the runner: it waits

        s.Player.Transform.Position = new Vec3(0, 0, 1.7f);
        s.Frames(1);

        Assert.True(Joined(civilian));
        Assert.Same(s.Runner.Crowd, civilian.Transform.Parent);
        Assert.Equal(new Vec3(Aside, 0, 0.5f), civilian.Transform.Position);
        Assert.Equal(Layers.NameToLayer("Civil"), civilian.SceneObject.Layer);
        s.Frames(10);
        Assert.Single(civilian.SceneObject.GetComponents<Civil>()); // its own body now keeps it from joining again
        Assert.Equal(CharacterClips.Run, civilian._animator.CurrentState);
    }

    [Theory]
    [InlineData(0f, true)] // no follower near: joins at once
    [InlineData(0.3f, true)] // waits while a follower is within reach, joins once it has gone
    [InlineData(1.2f, false)] // the follower goes only after the pulse has ended: too late
    public void ARecruitBehindTheRunner_WaitsWhileAFollowerIsWithinItsCheck_AndJoinsOnlyWhileThePulseRuns(float followerLeavesAfter, bool joins)
    {
        NeutralCivil civilian = null!;
        var s = ShieldScene.Build(extra: (_, s) => civilian = s.Civilian(new Vec3(Aside, 0, -2f)));
        var at = civilian.Transform.Position;
        var follower = s.Follower(followerLeavesAfter > 0f ? at + new Vec3(0.3f, 0, 0) : new Vec3(40, 0, -2f));
        s.Frames(1);

        s.Bump(civilian, follower);
        s.Frames(2);
        Assert.Equal(followerLeavesAfter == 0f, Joined(civilian));

        if (followerLeavesAfter > 0f)
        {
            s.Seconds(followerLeavesAfter);
            Assert.False(Joined(civilian));
            follower.Transform.Position = new Vec3(40, 0, -2f);
        }
        s.Frames(2);

        Assert.Equal(joins, Joined(civilian));
        if (joins) return;
        Assert.False(civilian.Enabled);
        Assert.Null(civilian.Transform.Parent); // left where it stood, in the followers' colours
        Assert.Equal(at, civilian.Transform.Position);
        Assert.Same(ShieldTemplates.FollowerMaterial, civilian._renderer.SharedMaterial);
    }
}
