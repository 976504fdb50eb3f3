/*
 * Checks what happens when characters lose their last hit point and when breakable walls explode
 * or are touched. Character gives a lone follower for the plain health rules, while CombatScene
 * supplies a crowd where leaving it matters. BuildWall adds a wall of two pieces, with or without
 * bodies. Damage, Explosion and trigger calls are made directly; frames are run only where a timed
 * removal has to be awaited or ruled out.
 */
using RicochetRun.Platform.Animation;
using RicochetRun.Platform.Physics;

namespace RicochetRun.Game.Tests.Combat.Behavior;

public class HealthAndDestroyablesTests
{
    /// <summary>
    /// Hit points are set inside the setup callback, before the world starts, and health is read
    /// only after Of has run that callback.
    /// </summary>
    private static (GameWorld W, Health Health, RagdollController Ragdoll) Character(int hp)
    {
        Health health = null!;
        var w = GameWorld.Of(e =>
        {
            var o = e.Instantiate(CombatTemplates.CreateFollower());
            health = o.GetComponent<Health>()!;
            health.health = hp;
        }).Started();
        return (w, health, health._ragdoll);
    }

    /// <summary>
    /// Health is not held at zero: 3 less 3 less 1 gives -1, and 1 less 5 gives -4. Zero itself
    /// already counts as dead. The living material is remembered before the hits, so a survivor can
    /// be checked for having kept it.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { 2 }, 1, false)]
    [InlineData(3, new[] { 3 }, 0, true)]
    [InlineData(3, new[] { 3, 1 }, -1, true)] // dead steps run again and change nothing more
    [InlineData(1, new[] { 5 }, -4, true)]
    public void ReduceHealth_AtZeroOrBelow_GoesLimpWithTheDeadMaterial(int start, int[] hits, int left, bool dead)
    {
        var (_, health, ragdoll) = Character(start);
        var alive = health._renderer.SharedMaterial;
        foreach (var h in hits) health.ReduceHealth(h);

        Assert.Equal(left, health.GetHealth());
        Assert.Equal(dead ? RagdollMode.Active : RagdollMode.Kinematic, ragdoll.Mode);
        Assert.Equal(dead ? RagdollState.Dead : RagdollState.Alive, ragdoll.State);
        Assert.Same(dead ? health._deadMaterial : alive, health._renderer.SharedMaterial);
    }

    [Fact]
    public void ReduceHealthNonePuppet_RemovesTheObjectFiveSecondsAfterTheFirstFatalHit()
    {
        var (w, health, ragdoll) = Character(2);
        health.ReduceHealthNonePuppet(1);
        // The 400 frames are about 6.7 s, longer than the five-second delay, so a removal wrongly
        // booked by the non-fatal hit would show here.
        w.Frames(400);
        Assert.False(health.SceneObject.IsDestroyRequested); // alive: never scheduled

        health.ReduceHealthNonePuppet(1);
        w.Frames(120);
        health.ReduceHealthNonePuppet(1); // a later booking does not postpone the first
        // This makes 299 frames since the fatal hit, one short of five seconds, and the next two
        // pass it. Had the second hit restarted the delay, the object would last until about frame
        // 420.
        w.Frames(179);
        Assert.True(health.SceneObject);
        w.Frames(2);
        Assert.False(health.SceneObject);
        Assert.Equal(RagdollState.Alive, ragdoll.State); // the non-ragdoll rule never touches the ragdoll
    }

    [Fact]
    public void Follower_KilledInOneCall_GoesLimpAndLeavesTheCrowdWhereItStands_FurtherHitsChangeNothingMore()
    {
        var s = CombatScene.Build(followers: true);
        var f = s.Runner.Followers[0];
        var where = f.Transform.Position;
        Assert.Same(s.Runner.Crowd, f.Transform.Parent);

        f.ReduceHealth(1);
        Assert.True(f.isDead);
        Assert.Null(f.Transform.Parent);
        Assert.Equal(where, f.Transform.Position);
        Assert.Equal(RagdollState.Dead, f._health._ragdoll.State);

        // The follower is already dead and out of the crowd, so only the number changes, from 0 to
        // -1. Its parent, flag and body reference stay as they were.
        f.ReduceHealth(1);
        Assert.Equal(-1, f.GetHealth());
        Assert.True(f.isDead);
        Assert.Null(f.Transform.Parent);
        Assert.Same(CombatScene.Body(f), f.ObjectRb);
    }

    [Fact]
    public void Followers_StartRunningAtTheFirstPress_OnlyWhileEnabled()
    {
        var s = CombatScene.Build(followers: true);
        var (on, off) = (s.Runner.Followers[0], s.Runner.Followers[1]);
        // Switched off before the press, because the press is what sets the run trigger; the
        // enabled follower shows that the press did arrive.
        off.Enabled = false;
        CombatScene.FirstPress();
        Assert.True(on._animator.IsTriggerSet(AnimationController.RunTrigger));
        Assert.False(off._animator.IsTriggerSet(AnimationController.RunTrigger));
    }

    private sealed record WallRig(CombatScene S, BreakableWall Wall, List<Rigidbody> Pieces);

    private static WallRig BuildWall(bool pieceBodies = true)
    {
        BreakableWall wall = null!;
        var s = CombatScene.Build((e, _) =>
        {
            wall = e.Instantiate(CombatTemplates.CreateBreakableWall(columns: 2, rows: 1), new Vec3(0, 0, 20), Quaternion.Identity, null)
                .GetComponent<BreakableWall>()!;
            if (pieceBodies) return;
            // Taking the bodies away during setup leaves a wall whose pieces cannot be thrown, for
            // the case where an explosion finds nothing to push.
            foreach (var child in wall.Transform.Children) e.Destroy(child.SceneObject.GetComponent<Rigidbody>());
        }, followers: true);
        // GetComponent gives null for a child without a body, and OfType drops those, so Pieces
        // holds only what an explosion can move.
        var pieces = wall.Transform.Children.Select(c => c.SceneObject.GetComponent<Rigidbody>()).OfType<Rigidbody>().ToList();
        return new WallRig(s, wall, pieces);
    }

    [Fact]
    public void Explosion_ThrowsEveryPieceAwayFromTheExplosionPoint_AndRemovesTheWallOnTime()
    {
        var r = BuildWall();
        var colliders = r.Wall.SceneObject.GetComponents<BoxCollider>();
        r.Wall.Explosion();

        Assert.False(colliders.Single(c => !c.IsTrigger).Enabled);
        Assert.True(colliders.Single(c => c.IsTrigger).Enabled); // still catches followers
        Assert.Equal(2, r.Pieces.Count);
        foreach (var p in r.Pieces)
        {
            Assert.False(p.IsKinematic);
            // The push is an impulse, so a piece's speed is the force divided by its mass:
            // doubling the mass halves it. Velocities are read before any frame runs, so gravity
            // has not changed them yet.
            var expected = Vec3.Normalize(p.Transform.Position - r.Wall._explosionPoint.Position) * r.Wall._explosionForce / p.Mass;
            Assert.True(Vec3.Distance(expected, p.Velocity) < 1e-4f, $"{p.Velocity} vs {expected}");
        }

        int frames = r.S.W.FramesUntil(() => !r.Wall);
        Assert.InRange(frames * GameWorld.Frame, r.Wall._destroyTime - GameWorld.Frame, r.Wall._destroyTime + 2 * GameWorld.Frame);
        Assert.All(r.Pieces, p => Assert.False(p));
    }

    [Fact]
    public void Explosion_PieceOnTheExplosionPointGetsNoPush_ButTheWallStillGoes()
    {
        var r = BuildWall();
        var still = r.Pieces[0];
        // With the point exactly on the piece there is no direction to push in. The piece must end
        // with zero velocity, not an undefined one, and it is still released from kinematic.
        r.Wall._explosionPoint.Position = still.Transform.Position;
        r.Wall.Explosion();
        Assert.Equal(Vec3.Zero, still.Velocity);
        Assert.False(still.IsKinematic);
        r.S.W.Frames((int)(r.Wall._destroyTime / GameWorld.Frame) + 2);
        Assert.False(r.Wall);
    }

    [Fact]
    public void Explosion_WithoutPieceBodies_DropsTheSolidBoxButTheWallStaysForever()
    {
        var r = BuildWall(pieceBodies: false);
        Assert.Empty(r.Pieces);
        var solid = r.Wall.SceneObject.GetComponents<BoxCollider>().Single(c => !c.IsTrigger);
        // ToList fixes the positions now. Left as a lazy query, they would be read after the
        // explosion and compared with themselves.
        var piecePositions = r.Wall.Transform.Children.Select(c => c.Position).ToList();
        r.Wall.Explosion();
        r.S.W.Frames(600);
        Assert.True(r.Wall);
        Assert.False(solid.Enabled);
        Assert.Equal(piecePositions, r.Wall.Transform.Children.Select(c => c.Position));
    }

    [Fact]
    public void WallTrigger_LeavesATouchingFollowerBehindAlive_AndIgnoresEverythingElse()
    {
        var r = BuildWall();
        var f = r.S.Runner.Followers[0];
        var bullet = r.S.Fire(new Vec3(30, 1, 30));
        var where = f.Transform.Position;

        // The bullet is sent first and must stay under its holder. The follower then loses its
        // parent but keeps its world position and hit point, so this contact detaches it without
        // hurting it.
        r.S.Engine.SendTriggerEnter(r.Wall.SceneObject, bullet.GetComponent<Collider>()!);
        r.S.Engine.SendTriggerEnter(r.Wall.SceneObject, f.GetComponent<Collider>()!);

        Assert.Null(f.Transform.Parent);
        Assert.Equal(where, f.Transform.Position);
        Assert.False(f.isDead);
        Assert.Equal(1, f.GetHealth());
        Assert.Same(r.S.Holder, bullet.Transform.Parent);
    }
}
