using RicochetRun.Platform.Physics;

namespace RicochetRun.Game.Tests.Shield.Regression;

public class DeadRecruitTests
{
    [Fact]
    public void ARecruitKilledWhileItsPulseStillRuns_StaysOutOfTheCrowd_SoTheHousesCanStillDecideTheLevel()
    {
        NeutralCivil civilian = null!;
        var s = ShieldScene.Build(extra: (_, s) => civilian = s.Civilian(new Vec3(3f, 0, -2f)));
        s.Touch(civilian.SceneObject);
        s.Frames(2);
        var follower = civilian.GetComponent<Civil>();
        Assert.NotNull(follower); // joined, well inside the pulse
        Assert.True(civilian.Enabled);

        // What a bullet does to a follower it kills.
        follower.ReduceHealth(follower.GetHealth());
        civilian.SceneObject.Layer = Layers.NameToLayer("Dead");
        s.Frames(10);

        Assert.True(civilian.Enabled); // the pulse, and with it the join checks, still runs
        Assert.Null(civilian.Transform.Parent);
        Assert.Single(civilian.SceneObject.GetComponents<Civil>());
    }
}
