/*
 * Tests what the shield's trigger does with the things it meets: pieces are collected,
 * destroyables crushed and thrown, civilians recruited and walls blown apart. Some tests let the
 * runner drive into the object through the physics step. The others send the contact themselves
 * with Touch, and then place the object away from the trigger so that no real contact is added.
 * Expected values follow from the constants handed to the scene.
 */
using RicochetRun.Platform.Animation;
using RicochetRun.Platform.Physics;

namespace RicochetRun.Game.Tests.Shield.Behavior;

public class ShieldTriggerTests
{
    private const float Heal = 20f, EffectConstant = 0.01f;

    /// <summary>
    /// The default of 40 leaves room for a heal of 20, so the limit at 100 does not hide or shorten
    /// the gain.
    /// </summary>
    private static ShieldScene Scene(float health = 40f) => ShieldScene.Build(new ShieldTemplates.RunnerValues
    {
        ShieldHealth = health,
        ShieldPieceHeal = Heal,
        ShieldEfectScaleConstant = EffectConstant,
    });

    // Far enough ahead that only the contact a test sends reaches the shield's trigger, not a real one as well.
    private const float ClearOfTheVolume = 5f;

    /// <summary>
    /// The piece is given the runner's own effect, which is why the tests can read the result from
    /// the runner.
    /// </summary>
    private static ShieldPiece Pickup(ShieldScene s, Vec3 at) =>
        s.Place(ShieldTemplates.CreateShieldPiece(s.Runner.ShieldScaleUp), at).GetComponent<ShieldPiece>()!;

    private static Vec3 EffectScale(ShieldScene s) => s.Runner.ShieldScaleUp.Transform.LocalScale;

    [Fact]
    public void APieceTheShieldRunsInto_IsCollected_TheShieldGrows_AndTheEffectPlaysSizedToTheNewHealth()
    {
        var s = Scene(40f);
        Assert.Equal(Vec3.One, EffectScale(s)); // set to one at creation
        var piece = Pickup(s, s.Front + new Vec3(0, 0, 3f));
        s.Runner.Movement._isMoving = true; // run into it through the physics step
        // Stops in the frame of the collection, while the piece is marked for removal but still
        // there to be examined.
        s.W.FramesUntil(() => piece.IsCollected, limit: 120);

        Assert.Equal(60f, s.Player._shieldHealth);
        Assert.True(s.Runner.ShieldScaleUp.IsPlaying);
        // 1 + 60 × 0.01 = 1.6, from the health after the heal and not the 40 before it.
        Assert.Equal(Vec3.One * (1f + 60f * EffectConstant), EffectScale(s));
        Assert.True(piece.SceneObject.IsDestroyRequested);
        s.Frames(1);
        Assert.False(piece.SceneObject); // gone at the end of the frame
    }

    [Fact]
    public void APieceTouchedTwice_GivesHealthOnce_ButTheEffectIsResizedBothTimes()
    {
        var s = Scene(40f);
        var piece = Pickup(s, new Vec3(30, 0, 30));
        // No frame runs between the two touches, so the collected piece still exists for the
        // second one.
        s.Touch(piece.SceneObject);
        Assert.Equal(60f, s.Player._shieldHealth);

        // Brings the health from 60 to 50. The effect must then go from 1.6 to 1.5, which tells a
        // second resize from a leftover of the first.
        s.Runner.Scale.ReduceSizeAndTransform(); // the health moves between the two touches
        float health = s.Player._shieldHealth;
        s.Touch(piece.SceneObject);

        Assert.Equal(health, s.Player._shieldHealth);
        Assert.Equal(Vec3.One * (1f + health * EffectConstant), EffectScale(s));
    }

    // An object of two kinds is handled as the first of them only: piece, destroyable, civilian, wall.
    [Theory]
    [InlineData("piece+destroyable", "collected")]
    [InlineData("destroyable+civilian", "crushed")] // a recruit that has joined the crowd is a follower now
    [InlineData("civilian+wall", "recruited")]
    public void AnObjectOfTwoKinds_IsHandledAsTheFirstKindOnly(string kinds, string handled)
    {
        var s = Scene(40f);
        var aside = new Vec3(30, 0, 30);
        // The base object supplies one of the two kinds, a civilian or a destroyable follower; the
        // lines below add the other.
        SceneObject o = kinds == "civilian+wall" ? s.Civilian(aside).SceneObject : s.Follower(aside).SceneObject;
        if (kinds == "piece+destroyable") o.AddComponent<ShieldPiece>()._shieldParticle = s.Runner.ShieldScaleUp;
        if (kinds == "destroyable+civilian") o.AddComponent<NeutralCivil>();
        var wall = kinds == "civilian+wall" ? o.AddComponent<BreakableWall>() : null;
        // Read before the contact, so that the cases without a crush can prove the layer did not
        // change.
        int layer = o.Layer;
        s.Frames(1);

        s.Touch(o);

        var follower = o.GetComponent<Civil>();
        var civilian = o.GetComponent<NeutralCivil>();
        // 40 + 20 appears only if the object was handled as a piece.
        Assert.Equal(handled == "collected" ? 60f : 40f, s.Player._shieldHealth);
        Assert.Equal(handled == "crushed", follower != null && follower.isDead);
        Assert.Equal(handled == "crushed" ? Layers.NameToLayer("Dead") : layer, o.Layer);
        // The flag is set on a recruited civilian; a crushed one must keep it unset although it
        // has the component.
        Assert.Equal(handled == "recruited", civilian != null && civilian._isScale);
        if (wall != null) Assert.DoesNotContain(o.GetComponents<Collider>(), c => !c.Enabled); // never blown up
    }

    /// <summary>
    /// The side comes from the sign of the offset and the distance does not depend on its size: 0.6
    /// and 0.4 both end 2 units out.
    /// </summary>
    [Theory]
    [InlineData("enemy", 0.6f, 2f)]
    [InlineData("enemy", -0.6f, -2f)]
    [InlineData("enemy", 0f, 0f)] // straight ahead: three units forward only
    [InlineData("follower", 0.4f, 2f)]
    public void ADestroyableTheShieldRunsInto_IsCrushed_OnTheDeadLayer_AndThrownAsideAndForward(string kind, float dx, float outward)
    {
        var s = Scene();
        var at = s.Front + new Vec3(dx, 0, ClearOfTheVolume);
        IDestroyable victim = kind == "enemy"
            ? s.Place(CombatTemplates.CreateEnemy(CombatTemplates.CreateBullet()), at).GetComponent<Enemy>()!
            : s.Follower(at);
        // Both kinds are reached through the interface's rigidbody, so the checks below need no
        // case for each.
        var body = victim.ObjectRb;
        s.Frames(1);

        s.Touch(body.SceneObject);
        Assert.True(victim.isDead);
        Assert.True(victim.GetHealth() <= 0);
        Assert.Equal(Layers.NameToLayer("Dead"), body.SceneObject.Layer);
        Assert.Equal(RagdollState.Dead, body.GetComponent<Health>()!._ragdoll.State);

        // The extra tenth of a second lets the throw finish before the distance is measured.
        s.Seconds(ShieldTriggerController.ThrowTime + 0.1f);
        var moved = body.Transform.Position - at;
        Assert.Equal(outward, moved.X, 4);
        Assert.Equal(0f, moved.Y, 4);
        Assert.Equal(3f, moved.Z, 4);
    }

    [Fact]
    public void TheThrowAside_MovesAtTheFramesPace_AndStopsAtItsEndWhileTheRunnerRunsOn()
    {
        var s = Scene();
        var at = s.Front + new Vec3(0.6f, 0, ClearOfTheVolume);
        var enemy = s.Place(CombatTemplates.CreateEnemy(CombatTemplates.CreateBullet()), at).GetComponent<Enemy>()!;
        s.Frames(1);

        s.Touch(enemy.SceneObject);
        // The first step ran inside the contact: one frame's worth of the half second.
        var first = enemy.Transform.Position - at;
        // Frame × 2 is the frame time divided by 0.5 s, the share of the throw done so far. At 60
        // frames a second that is 1/30, so about 0.067 sideways and 0.1 forward.
        Assert.Equal(2f * GameWorld.Frame * 2f, first.X, 4);
        Assert.Equal(3f * GameWorld.Frame * 2f, first.Z, 4);

        // Twice the length of the throw, so movement that went on past its end would show in the
        // exact comparison.
        s.Seconds(1f);
        Assert.Equal(at + new Vec3(2f, 0, 3f), enemy.Transform.Position);
    }

    [Fact]
    public void ABreakableWallTheShieldRunsInto_FliesApart()
    {
        var s = Scene();
        var wall = s.Place(CombatTemplates.CreateBreakableWall(2, 1), s.Front + new Vec3(0, 0, 3f)).GetComponent<BreakableWall>()!;
        var pieces = wall.GetComponentsInChildren<Rigidbody>();
        s.Runner.Movement._isMoving = true;

        // The pieces are held in place as kinematic bodies; the wall counts as apart once the last
        // of them is left to physics.
        s.W.FramesUntil(() => pieces.All(p => !p.IsKinematic), limit: 120);
        // The solid collider has to be off as well, or the broken wall would still block the way.
        Assert.Contains(wall.SceneObject.GetComponents<BoxCollider>(), c => !c.IsTrigger && !c.Enabled);
    }
}
