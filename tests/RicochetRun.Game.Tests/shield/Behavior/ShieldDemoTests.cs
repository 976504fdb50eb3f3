/*
 * Plays the shield demo level from start to end, and separately checks how the crowd lines up
 * behind the runner. The demo test steps the world frame by frame and records extremes and
 * one-time events on the way, because the final state alone would not show them. The crowd test
 * builds a small scene, adds followers in scattered places and compares where they settle with the
 * formation's slots.
 */
using RicochetRun.Platform.Physics;

namespace RicochetRun.Game.Tests.Shield.Behavior;

public class ShieldDemoTests
{
    [Fact]
    public void TheShieldDemo_PlaysOut_PickupsGrowTheShield_BulletsShrinkIt_CiviliansJoin_TheShooterIsCrushed_TheWallFliesApart()
    {
        Assert.True(FixtureScenes.TryGet(ShieldDemo.Name, out var build));
        var w = new GameWorld(new SceneBuildList([new SceneDefinition(ShieldDemo.Name, build)])).Started();
        var player = Player.Instance!;
        var crowd = w.Engine.Find("Crowd")!.Transform;
        var civilians = w.Engine.FindObjectsOfType<NeutralCivil>();
        var enemy = w.Engine.FindObjectOfType<Enemy>()!;
        var wall = w.Engine.FindObjectOfType<BreakableWall>()!;
        float start = player._shieldHealth, highest = start, lowest = start;
        int largestCrowd = 0;
        bool enemyDown = false, wallBroken = false;

        // 1080 frames, which is 18 seconds of play at 60 frames a second.
        for (int frame = 0; frame < 60 * 18; frame++)
        {
            w.Frames(1);
            // Pickups and bullets undo each other's effect, so the peak and the low are kept as
            // they happen.
            highest = MathF.Max(highest, player._shieldHealth);
            lowest = MathF.Min(lowest, player._shieldHealth);
            largestCrowd = Math.Max(largestCrowd, crowd.ChildCount);
            // The object tests false once destroyed, so it is checked before its state is read;
            // the or-assignment keeps a death that was seen once.
            enemyDown |= enemy && enemy.isDead;
            wallBroken |= wall && wall.SceneObject.GetComponents<BoxCollider>().Any(c => !c.IsTrigger && !c.Enabled);
        }

        // A recruit gains a Civil on its own object, so the list taken at the start still finds
        // those who joined.
        int joined = civilians.Count(c => c.GetComponent<Civil>() != null);
        Assert.Equal(ShieldDemo.CivilianAt.Length, civilians.Count);
        Assert.True(highest >= start + 2 * 20f, $"health {start} → at most {highest}");
        Assert.True(lowest < highest, "no bullet reached the shield");
        Assert.True(joined >= 5, $"{joined} civilians joined");
        Assert.True(largestCrowd >= 3 + 3, $"largest crowd {largestCrowd}");
        Assert.True(enemyDown);
        Assert.True(wallBroken);
        Assert.True(player.Transform.Position.Z > ShieldDemo.CivilianAt.Max(c => c.Z));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void TheCrowd_RunsBehindTheRunner_EachFollowerInAPlaceOfItsOwn_FacingForward()
    {
        var s = ShieldScene.Build();
        var formation = s.Runner.Formation;
        var followers = new List<Civil>();
        for (int i = 0; i < 8; i++)
        {
            var f = s.Engine.Instantiate(ShieldTemplates.CreateFollower(), s.Runner.Crowd);
            // Joined from anywhere behind the runner, turned any way.
            f.Transform.LocalPosition = new Vec3(i % 2 == 0 ? -2.5f : 2.5f, 0, -1.2f - i * 0.3f);
            f.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
            followers.Add(f.GetComponent<Civil>()!);
        }
        s.Seconds(3f);

        var places = followers.Select(f => f.Transform.LocalPosition).ToList();
        for (int i = 0; i < places.Count; i++)
        {
            // The order of joining decides the slot, and the comparison has no tolerance: a
            // follower must arrive, not just come near.
            Assert.Equal(formation.Slot(i), places[i]);
            Assert.True(places[i].Z < -1.5f, $"follower {i} at {places[i]}");
            Assert.True(MathF.Abs(places[i].X) < 1.2f, $"follower {i} at {places[i]}");
            for (int j = 0; j < i; j++) Assert.True(Vec3.Distance(places[i], places[j]) > 0.6f, $"followers {i} and {j} overlap");
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them, so 0.9999 allows a turn of about 1.6 degrees.
            Assert.True(Quaternion.Dot(followers[i].Transform.LocalRotation, Quaternion.Identity) > 0.9999f);
        }
        s.Player.Transform.Position += new Vec3(0, 0, 10f);
        s.Frames(1);
        Assert.Equal(s.Player.Transform.Position.Z + formation.Slot(0).Z, followers[0].Transform.Position.Z, 3); // and moves with it
    }
}
