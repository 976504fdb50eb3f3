/*
 * Places a few objects, fires a bullet or starts the followers running, and steps the world until
 * a flag shows that the meeting took place. Each wait has a frame limit and ends at the first
 * matching frame, so positions read right afterwards tell where the hit happened. Shield charge,
 * velocity and the "a" log entries then show which rule applied. The last two tests follow a
 * follower instead of a bullet, against a passed enemy and a breakable wall.
 */
using RicochetRun.Platform.Animation;
using RicochetRun.Platform.Physics;

namespace RicochetRun.Game.Tests.Combat.Behavior;

/// <summary>Bullets flying frame by frame through the physics' ray casts, in small fights built like the demo's.</summary>
public class FlightTests
{
    private const float V = CombatTemplates.BulletSpeed;
    private const float Height = CombatTemplates.GunHeight;

    private static Enemy PlaceEnemy(CombatScene s, Vec3 feet) => s.Shooter<Enemy>(CombatTemplates.CreateEnemy(s.BulletTemplate), feet);

    [Fact]
    public void ABulletOnTheRunnersLine_BouncesOffTheMiddlePiece_AndKillsTheEnemyThatFiredIt()
    {
        Enemy enemy = null!;
        var s = CombatScene.Build((_, s) => enemy = PlaceEnemy(s, new Vec3(0, 0, 12)));
        // The test fires the bullet itself from z 10, between the runner and the enemy at z 12. It
        // therefore reaches the shield first and can meet the enemy only on its way back.
        var b = s.Fire(new Vec3(0, Height, 10));
        var enemyStart = enemy.Transform.Position;

        s.W.FramesUntil(() => b._isDamagable, limit: 120);
        Assert.Equal(95f, s.Runner.Player._shieldHealth); // it did reach the shield
        Assert.Equal(new Vec3(0, 0, V), CombatScene.Velocity(b));
        // The ray meets the shield just before the bullet does, so the bounce happens slightly
        // ahead of the runner.
        Assert.InRange(b.Transform.Position.Z, 1.2f, 2.2f);
        Assert.Equal(CombatTemplates.ReflectedColor with { A = 1f }, b._renderer.Material.Color);

        s.W.FramesUntil(() => enemy.isDead, limit: 120);
        Assert.False(b._isActive);
        Assert.Equal(Layers.NameToLayer("Dead"), enemy.SceneObject.Layer);
        Assert.False(CombatScene.Kinematic(enemy));
        var ragdoll = enemy._health._ragdoll;
        Assert.True(ragdoll.IsSimulated);
        Assert.Same(enemy._health._deadMaterial, enemy._health._renderer.SharedMaterial);

        var torso = ragdoll.GetLimb(Limb.Torso)!;
        float torsoHeight = torso.Position.Y;
        // One second covers the half-second slide and gives the limp body time to drop. The
        // torso's height was read before this, as it is the reference for the fall.
        s.W.Frames(60);
        Assert.Equal(enemyStart.Z + Bullet.KillSlide, enemy.Transform.Position.Z, 1);
        Assert.True(torso.Position.Y < torsoHeight - 0.3f, $"the body should fall: torso at {torso.Position.Y}, was {torsoHeight}");
        Assert.InRange(s.LogCount("a"), 25, 32);
    }

    /// <summary>
    /// At 0.9 to either side the bullet misses the middle piece and meets a side one, which sends
    /// it outwards on the side it came in: x -0.9 gives (-V, 0, V).
    /// </summary>
    [Theory]
    [InlineData(-0.9f, -1f)]
    [InlineData(0.9f, 1f)]
    public void ABulletOnASidePiece_LeavesForwardAndOutwards(float x, float side)
    {
        var s = CombatScene.Build();
        var b = s.Fire(new Vec3(x, Height, 8));
        s.W.FramesUntil(() => b._isDamagable, limit: 120);
        Assert.Equal(new Vec3(side * V, 0, V), CombatScene.Velocity(b));
        Assert.True(b._isActive);
    }

    [Fact]
    public void ASideWall_TurnsABulletBackTowardsTheRunnersSide()
    {
        Wall wall = null!;
        var s = CombatScene.Build((_, _) => wall = CombatDemo.BuildSideWall("SideWall", new Vec3(3, 1, 10), new Vec3(0.3f, 2, 6)));
        var b = s.Fire(new Vec3(1.5f, Height, 8));
        // Equal speeds in X and Z mean that covering the 1.5 units to the wall's centre also moves
        // the bullet at most 1.5 along the track, from z 8 to 9.5, beside the wall at z 10. The
        // five hit points keep the reflection from spending it.
        b._rb.Velocity = new Vec3(V, 0, V);
        b._healthValue.health = 5;
        s.W.FramesUntil(() => b._rb.Velocity.X < 0, limit: 60);
        // The wall stands right of the centre, so its _index is -1, the sign of the sideways speed
        // it gives.
        Assert.Equal(-1, wall._index);
        Assert.Equal(new Vec3(-V, 0, V), CombatScene.Velocity(b));
        Assert.InRange(b.Transform.Position.X, 2.2f, 3f);
        Assert.Equal(95f, s.Runner.Player._shieldHealth);
    }

    [Fact]
    public void AHarmlessBullet_FliesThroughALivingEnemy_ToTheShield()
    {
        Enemy enemy = null!;
        var s = CombatScene.Build((_, s) => enemy = PlaceEnemy(s, new Vec3(0, 0, 8)));
        var b = s.Fire(new Vec3(0, Height, 12));
        // A harmless bullet plays its effect on a living enemy, so the effect marks the frame in
        // which the ray saw it. The effect's z lies just in front of the enemy at z 8, and the
        // later wait shows the bullet going on to the shield.
        s.W.FramesUntil(() => b._hitParticle.IsPlaying, limit: 60);
        Assert.False(b._hitParticle.Transform.IsChildOf(b.Transform)); // the enemy was seen
        Assert.InRange(b._hitParticle.Transform.Position.Z, 8.3f, 9.5f);

        s.W.FramesUntil(() => b._isDamagable, limit: 120);
        Assert.False(enemy.isDead);
        Assert.Equal(1, enemy.GetHealth());
        Assert.True(b.Transform.Position.Z < 3f);
    }

    [Fact]
    public void ABulletPastTheShield_KillsTheFollowerItMeets_WhichDropsOutAndSlidesBack()
    {
        var s = CombatScene.Build(followers: true);
        var follower = s.Runner.Followers[1];
        var x = follower.Transform.Position.X;
        // Guards the setup: if the follower stood within the shield's width, the bullet would be
        // reflected before reaching it and the case would test something else.
        Assert.True(x > 1.6f); // outside the shield's width
        var b = s.Fire(new Vec3(x, Height, 8));
        var start = follower.Transform.Position;

        s.W.FramesUntil(() => follower.isDead, limit: 120);
        Assert.False(b._isActive);
        Assert.Equal(100f, s.Runner.Player._shieldHealth); // it never touched the shield
        Assert.Null(follower.Transform.Parent);
        Assert.Equal(Layers.NameToLayer("Dead"), follower.SceneObject.Layer);
        s.W.Frames(40);
        Assert.Equal(start.Z - Bullet.KillSlide, follower.Transform.Position.Z, 1);
    }

    [Fact]
    public void InCaptureMode_ABulletMeetingTheShieldBecomesAFanOfThree_ThatFliesOn()
    {
        var s = CombatScene.Build();
        s.Cpi._isCpi = true;
        var b = s.Fire(new Vec3(0, Height, 6));
        // The incoming bullet is removed when it turns into the fan. This scene has no shooter, so
        // the bullets found next are the fan alone.
        s.W.FramesUntil(() => !b, limit: 120);
        var fan = s.Engine.FindObjectsOfType<Bullet>();
        Assert.Equal(3, fan.Count);
        Assert.Equal(95f, s.Runner.Player._shieldHealth);
        // The new bullets start at the shield pieces, so half a second of flight shows that their
        // own rays do not catch on the shield they left.
        s.W.Frames(30);
        Assert.All(fan, f => Assert.True(f._isActive && f._isDamagable));
        Assert.All(fan, f => Assert.True(f.Transform.Position.Z > 4f)); // none turned back by its own shield
    }

    [Fact]
    public void ABreakableWall_StopsABulletInFlight()
    {
        BreakableWall wall = null!;
        var s = CombatScene.Build((e, _) => wall = e.Instantiate(CombatTemplates.CreateBreakableWall(), new Vec3(0, 0, 6), Quaternion.Identity, null).GetComponent<BreakableWall>()!);
        var b = s.Fire(new Vec3(0.3f, Height, 10));
        s.W.FramesUntil(() => !b._isActive, limit: 120);
        // The bullet comes from z 10 and stops short of the wall's centre at z 6, on the near
        // side, before it can reach the runner.
        Assert.InRange(b.Transform.Position.Z, 6.2f, 7f);
        Assert.Equal(100f, s.Runner.Player._shieldHealth);
        Assert.True(wall.SceneObject.GetComponents<BoxCollider>().All(c => c.Enabled));
    }

    [Fact]
    public void AFollowerRunningIntoAPassedEnemy_KillsIt_AndIsKilled_AgainAndAgainWhileItStaysThere()
    {
        Enemy enemy = null!;
        Civil follower = null!;
        var s = CombatScene.Build((e, s) =>
        {
            // At z -3 the enemy stands behind the runner and so counts as passed, which is what
            // lets a follower catch it. The follower starts 0.6 behind it and runs into it after
            // the first press.
            enemy = PlaceEnemy(s, new Vec3(5, 0, -3));
            enemy._deadTime = 1f;
            var f = e.Instantiate(CombatTemplates.CreateFollower());
            f.Transform.Position = enemy.Transform.Position - new Vec3(0, 0, 0.6f);
            follower = f.GetComponent<Civil>()!;
            // Each catch costs the follower 100, so 500 leaves 400 after the first and reaches 0
            // at the fifth. Catches go on after that and health runs below zero, as the later sum
            // expects.
            f.GetComponent<Health>()!.health = 500;
        });
        CombatScene.FirstPress();
        s.W.FramesUntil(() => s.LogCount("Çarpıştılar") > 0, limit: 60);
        Assert.True(enemy._isPassed);
        Assert.True(enemy.isDead);
        Assert.Equal(400, follower.GetHealth());

        s.W.Frames(90); // 1.5 s: longer than the removal delay, which each catch starts over
        Assert.True(enemy);
        int catches = s.LogCount("Çarpıştılar");
        Assert.InRange(catches, 25, 33); // one every 0.05 s
        Assert.Equal(500 - 100 * catches, follower.GetHealth());
        Assert.True(follower.isDead);
    }

    [Fact]
    public void AFollowerRunningThroughABreakableWallsVolume_IsLeftBehindAlive_WhileTheCrowdRunsOn()
    {
        BreakableWall wall = null!;
        var s = CombatScene.Build((e, _) => wall = e.Instantiate(CombatTemplates.CreateBreakableWall(), new Vec3(-1.5f, 0, 4), Quaternion.Identity, null).GetComponent<BreakableWall>()!, followers: true);
        var follower = s.Runner.Followers[0];
        var runner = s.Runner.Player.Transform;
        for (int i = 0; i < 150; i++)
        {
            // The runner is moved by hand in small steps, one per frame, so the follower enters
            // the wall's volume gradually and is not carried across it in one jump. The 150 steps
            // last 2.5 s.
            runner.Position += new Vec3(0, 0, CombatDemo.RunnerSpeed * GameWorld.Frame);
            s.W.Frames(1);
        }
        Assert.True(runner.Position.Z > 10f); // the runner went through and on
        Assert.Null(follower.Transform.Parent);
        Assert.InRange(follower.Transform.Position.Z, 2.5f, 5f); // stopped where it met the wall
        Assert.False(follower.isDead);
        Assert.Equal(1, follower.GetHealth());
        Assert.Same(s.Runner.Crowd, s.Runner.Followers[1].Transform.Parent); // the one wide of the wall stayed in the crowd
        Assert.True(wall.SceneObject.GetComponents<BoxCollider>().All(c => c.Enabled)); // a follower breaks nothing
    }
}
