/*
 * Checks how a bullet answers each kind of object by passing that object straight to OnRayHit and
 * then reading the bullet's flags, velocity, hit points and effect. Build sets up a scene with an
 * enemy, followers, three side walls and a breakable wall, and returns them in a Rig. A case fires
 * its own bullet, may set its state by hand, and calls OnRayHit before any frame runs, so flight
 * does not blur the result. Cases about slides, removal or lifetime then step the world's frames.
 * The shield starts at 100 and loses 5 at each reflection, which tells reflections apart from
 * other hits.
 */
using RicochetRun.Platform.Physics;

namespace RicochetRun.Game.Tests.Combat.Behavior;

/// <summary>
/// The bullet's decisions, driven through the step that acts on what its ray met, so that each case names the
/// object met. The flights through real ray casts are driven frame by frame elsewhere.
/// </summary>
public class BulletTests
{
    private const float V = CombatTemplates.BulletSpeed;

    // Far off the track, so that nothing the bullet could meet in flight gets in the way of the case.
    private static readonly Vec3 Aside = new(40, 1.2f, 40);

    private sealed record Rig(CombatScene S, Enemy Enemy, Civil Follower, Wall[] Walls, BreakableWall Breakable);

    /// <summary>
    /// The scene callback runs before CombatScene.Build returns, so the locals it fills are set by
    /// the time the Rig is made; the null! values only satisfy the compiler until then. The enemy
    /// has one hit point by default, so a single damaging hit kills it.
    /// </summary>
    private static Rig Build(int enemyHealth = 1)
    {
        Enemy enemy = null!;
        BreakableWall breakable = null!;
        var walls = new List<Wall>();
        var s = CombatScene.Build((e, s) =>
        {
            enemy = s.Shooter<Enemy>(CombatTemplates.CreateEnemy(s.BulletTemplate), new Vec3(0, 0, 20));
            enemy.GetComponent<Health>()!.health = enemyHealth;
            // The order fixes the indices: Walls[0] is "Wall 4", to the right of the track's
            // centre. The names matter too, because the reflection cases look the walls up by
            // name.
            foreach (var x in new[] { 4f, -4f, 0f })
                walls.Add(CombatDemo.BuildSideWall($"Wall {x}", new Vec3(x, 1, 120), new Vec3(0.3f, 2, 2)));
            breakable = e.Instantiate(CombatTemplates.CreateBreakableWall(2, 1), new Vec3(-20, 0, 60), Quaternion.Identity, null).GetComponent<BreakableWall>()!;
        }, followers: true);
        return new Rig(s, enemy, s.Runner.Followers[0], [.. walls], breakable);
    }

    /// <summary>
    /// Harmless and Damaging both require an active bullet, so they exclude each other and Spent.
    /// Spent says nothing about _isDamagable: a bullet can be spent and flagged as damaging at
    /// once, which some cases check separately.
    /// </summary>
    private static bool Harmless(Bullet b) => b._isActive && !b._isDamagable;
    private static bool Damaging(Bullet b) => b._isActive && b._isDamagable;
    private static bool Spent(Bullet b) => !b._isActive;
    private static bool EffectDetached(Bullet b) => !b._hitParticle.Transform.IsChildOf(b.Transform);

    [Fact]
    public void Creation_SetsOffDownTheTrackWhateverItsRotation_Harmless_WithAnOpaqueReflectedColour()
    {
        // The yaw and pitch would turn the course away from the track if the velocity followed the
        // bullet's rotation, so the straight -Z result shows that it doesn't. The template's
        // colour keeps alpha 0 while the new bullet's has 1, so the change is made on the instance
        // alone.
        var r = Build();
        var b = r.S.Engine.Instantiate(r.S.BulletTemplate, Aside, Quaternion.CreateFromYawPitchRoll(1.3f, 0.4f, 0f), null).GetComponent<Bullet>()!;
        Assert.Equal(new Vec3(0, 0, -V), CombatScene.Velocity(b));
        Assert.Equal(0f, r.S.BulletTemplate.GetComponent<Bullet>()!._targetColor.A);
        Assert.Equal(1f, b._targetColor.A);
        Assert.Equal(Layers.NameToLayer("Dead"), b._deadLayer);
        Assert.True(Harmless(b));
    }

    /// <summary>
    /// For side shields the bullet's x against the runner's picks the direction, not the piece's
    /// name: LeftShield met at 0.8 sends it to +X. Walls go by their own x: 4 sends it to -X, while
    /// -4 and 0 send it to +X. The middle piece drops sideways and vertical speed and turns Z round
    /// at its own size, so (3, 0, -10) becomes (0, 0, 10).
    /// </summary>
    public static TheoryData<string, float, Vec3, Vec3> Reflections => new()
    {
        // reflector, bullet x (runner at x = 0), incoming velocity, outgoing velocity
        { "LeftShield", -0.8f, new(0, 0, -V), new(-V, 0, V) },
        { "LeftShield", 0.8f, new(0, 0, -V), new(V, 0, V) },
        { "RightShield", 0.8f, new(0, 0, -V), new(V, 0, V) },
        { "RightShield", 0f, new(0, 0, -V), new(V, 0, V) }, // zero offset counts as the right side
        { "MidShield", 0.3f, new(3, 0, -10), new(0, 0, 10) },
        { "MidShield", 0f, new(0, 2, -V), new(0, 0, V) },
        { "Wall 4", 0f, new(0, 0, -V), new(-V, 0, V) },
        { "Wall -4", 0f, new(0, 0, -V), new(V, 0, V) },
        { "Wall 0", 0f, new(0, 0, -V), new(V, 0, V) },
    };

    /// <summary>
    /// Velocity is overwritten after firing so that each row controls what the reflector sees. The
    /// wall rows expect 95 as well: a wall's reflection costs the shield 5 just as a shield piece's
    /// does.
    /// </summary>
    [Theory]
    [MemberData(nameof(Reflections))]
    public void Reflection_SetsTheReflectorsCourse_TakesOneHitPoint_ChargesTheShieldOnce_AndMakesTheBulletDamaging(string reflector, float x, Vec3 incoming, Vec3 outgoing)
    {
        var r = Build();
        var b = r.S.Fire(new Vec3(x, 1.2f, 2));
        b._rb.Velocity = incoming;
        var target = r.S.Engine.Find(reflector)!;
        Assert.NotNull(target.GetComponent<IReflector>());

        b.OnRayHit(target);

        Assert.Equal(outgoing, CombatScene.Velocity(b));
        Assert.Equal(CombatTemplates.BulletHealth - 1, b._healthValue.health);
        Assert.Equal(95f, r.S.Runner.Player._shieldHealth);
        Assert.True(Damaging(b));
        Assert.Equal(b._targetColor, b._renderer.Material.Color);
        Assert.True(b._hitParticle.IsPlaying);
        Assert.False(EffectDetached(b)); // a bullet that flies on keeps its effect with it
    }

    [Fact]
    public void Reflectors_AreNamedByTheirObject_ExceptTheMiddlePiece()
    {
        var r = Build();
        Assert.Equal("LeftShield", r.S.Runner.LeftShield.GetName());
        Assert.Null(r.S.Runner.MidShield.GetName());
        Assert.Equal("Wall 4", r.Walls[0].GetName());
    }

    [Fact]
    public void LastHitPoint_SpendsTheBulletInTheSameStep_YetItStillTurnsDamagingAndColoured_AndGoesThreeSecondsLater()
    {
        var r = Build();
        var b = r.S.Fire(Aside);
        // One point left makes this reflection the fatal one. The flags, colour and effect are
        // read before any frame runs, so they must all be set within the same call; only the
        // removal is timed, from one frame under the delay to two frames over it.
        b._healthValue.health = 1;
        b.OnRayHit(r.S.Runner.MidShield.SceneObject);

        Assert.True(Spent(b));
        Assert.True(b._isDamagable);
        Assert.Equal(b._targetColor, b._renderer.Material.Color);
        Assert.False(b._visualBullet.ActiveSelf);
        Assert.True(EffectDetached(b));
        Assert.True(b._hitParticle.IsPlaying);

        int frames = r.S.W.FramesUntil(() => !b);
        Assert.InRange(frames * GameWorld.Frame, Bullet.SpentRemovalDelay - GameWorld.Frame, Bullet.SpentRemovalDelay + 2 * GameWorld.Frame);
    }

    [Fact]
    public void TwoHitPoints_SurviveOneReflection_AndAreSpentAtTheSecond_EachChargingTheShield()
    {
        // The bullet keeps its template's hit points here, so the case depends on BulletHealth
        // being 2: the middle piece leaves 1, the wall leaves 0. The shield goes from 100 to 95 to
        // 90.
        var r = Build();
        var b = r.S.Fire(Aside);
        b.OnRayHit(r.S.Runner.MidShield.SceneObject);
        Assert.True(Damaging(b));
        b.OnRayHit(r.Walls[0].SceneObject);
        Assert.True(Spent(b));
        Assert.Equal(90f, r.S.Runner.Player._shieldHealth);
    }

    [Fact]
    public void HarmlessBullet_PlaysItsEffectOnALivingEnemy_ButFliesOnWithoutHurtingIt()
    {
        var r = Build();
        var b = r.S.Fire(Aside);
        // No frame has passed since firing, so the bullet still stands at Aside. Finding the
        // detached effect there shows that it stays where the hit happened instead of flying on
        // with the bullet.
        b.OnRayHit(r.Enemy.SceneObject);

        Assert.True(Harmless(b));
        Assert.Equal(new Vec3(0, 0, -V), CombatScene.Velocity(b));
        Assert.Equal(1, r.Enemy.GetHealth());
        Assert.True(b._hitParticle.IsPlaying);
        Assert.True(EffectDetached(b));
        Assert.Equal(Aside, b._hitParticle.Transform.Position);
    }

    [Fact]
    public void DamagingBullet_KillsAnEnemyAheadOfTheRunner_WhichSlidesFourUnitsForward_LoggingEachFrameOfTheSlide()
    {
        var r = Build();
        var b = r.S.Fire(Aside);
        // Setting the flag by hand skips the reflection that would normally turn the bullet
        // damaging, so no hit point or shield charge is used up first.
        b._isDamagable = true;
        var start = r.Enemy.Transform.Position;

        b.OnRayHit(r.Enemy.SceneObject);

        Assert.True(r.Enemy.isDead);
        Assert.Equal(Layers.NameToLayer("Dead"), r.Enemy.SceneObject.Layer);
        Assert.False(CombatScene.Kinematic(r.Enemy));
        Assert.True(Spent(b));
        Assert.Equal(1, r.S.LogCount("a")); // the slide's first step runs at once
        r.S.W.Frames(2);
        var push = r.Enemy.ObjectRb.Velocity;
        Assert.True(push.Z > 0 && push.Y > 0, $"pushed up and away from the runner: {push}");

        // With the two frames above this makes 37, past the roughly 30 that a 0.5 s slide takes.
        // The log entry "a" is written once per slide step, so its count measures the slide's
        // length; the ten extra frames below would raise it if the slide were still running.
        r.S.W.Frames(35);
        Assert.InRange(r.S.LogCount("a"), 29, 31); // one a frame for 0.5 s at 1/60 s a frame
        var end = r.Enemy.Transform.Position;
        Assert.Equal(start.Z + Bullet.KillSlide, end.Z, 2);
        Assert.Equal(start.X, end.X, 2);
        r.S.W.Frames(10);
        Assert.InRange(r.S.LogCount("a"), 29, 31); // and no more afterwards
    }

    /// <summary>
    /// The bullet is left harmless on purpose: a follower is hurt either way, and its single hit
    /// point makes the hit fatal. The slide runs towards -Z, the opposite of the enemy's, because
    /// the push points away from the runner. The 40 frames in all outlast the half-second slide.
    /// </summary>
    [Fact]
    public void KilledFollowerBehindTheRunner_SlidesBackwards()
    {
        var r = Build();
        var b = r.S.Fire(Aside);
        var start = r.Follower.Transform.Position;
        b.OnRayHit(r.Follower.SceneObject);
        r.S.W.Frames(2);
        Assert.True(r.Follower.ObjectRb.Velocity.Z < 0, $"pushed away from the runner: {r.Follower.ObjectRb.Velocity}");
        r.S.W.Frames(38);
        Assert.True(r.Follower.isDead);
        Assert.Equal(start.Z - Bullet.KillSlide, r.Follower.Transform.Position.Z, 2);
    }

    [Fact]
    public void DamagingBullet_ThatLeavesTheEnemyAlive_IsSpentWithoutAnyPush()
    {
        // Two hit points less one leave the enemy alive. The push, the "Dead" layer and the switch
        // from kinematic all hang on the kill, so each must be unchanged after five frames, while
        // the bullet is spent regardless.
        var r = Build(enemyHealth: 2);
        var b = r.S.Fire(Aside);
        b._isDamagable = true;
        int layer = r.Enemy.SceneObject.Layer;
        b.OnRayHit(r.Enemy.SceneObject);
        r.S.W.Frames(5);

        Assert.Equal(1, r.Enemy.GetHealth());
        Assert.False(r.Enemy.isDead);
        Assert.True(CombatScene.Kinematic(r.Enemy));
        Assert.Equal(layer, r.Enemy.SceneObject.Layer);
        Assert.Equal(0, r.S.LogCount("a"));
        Assert.True(Spent(b));
    }

    [Fact]
    public void AnyBullet_HurtsALivingFollower_AndIsSpent_TurningDamaging()
    {
        var r = Build();
        // Three points let the follower survive at 2, so the missing "a" entries show that a
        // survivor is not pushed. The bullet is spent although it was harmless on arrival.
        r.Follower._health.health = 3;
        var b = r.S.Fire(Aside);
        b.OnRayHit(r.Follower.SceneObject);
        Assert.Equal(2, r.Follower.GetHealth());
        Assert.True(Spent(b));
        Assert.True(b._isDamagable);
        Assert.Equal(0, r.S.LogCount("a"));
    }

    [Fact]
    public void ThingsThatStopOrIgnoreTheBullet()
    {
        var r = Build();

        // A dead destroyable is left alone: nothing is played and the bullet flies on.
        var past = r.S.Fire(Aside);
        // Only the flag is set, and the hit point stays at 1. The count would drop to 0 if the
        // bullet still hurt a dead follower, so the check below can notice it.
        r.Follower.isDead = true;
        past.OnRayHit(r.Follower.SceneObject);
        Assert.True(Harmless(past));
        Assert.False(past._hitParticle.IsPlaying);
        Assert.Equal(1, r.Follower.GetHealth());

        // The runner's own body and the ground play no part.
        var by = r.S.Fire(Aside);
        by.OnRayHit(r.S.Runner.Player.SceneObject);
        by.OnRayHit(r.S.Engine.Find("Bullets")!);
        Assert.True(Harmless(by));
        Assert.False(by._hitParticle.IsPlaying);
        Assert.Equal(new Vec3(0, 0, -V), CombatScene.Velocity(by));

        // A breakable wall stops it and stays whole.
        var stopped = r.S.Fire(Aside);
        stopped.OnRayHit(r.Breakable.SceneObject);
        Assert.True(Spent(stopped));
        Assert.True(EffectDetached(stopped));
        // An explosion would switch off the solid box and free the pieces, so enabled colliders
        // and kinematic bodies mean that none took place. Children without a Rigidbody count as
        // unmoved through the ?? true.
        Assert.True(r.Breakable.SceneObject.GetComponents<BoxCollider>().All(c => c.Enabled));
        Assert.All(r.Breakable.Transform.Children, c => Assert.True(c.SceneObject.GetComponent<Rigidbody>()?.IsKinematic ?? true));
        // The shield is still full after every hit in this case, so neither the dead follower, the
        // runner, the ground nor the breakable wall charges it.
        Assert.Equal(100f, r.S.Runner.Player._shieldHealth);
    }

    [Fact]
    public void Lifetime_RemovesTheBulletWhateverItsState_WithoutAnyEffect()
    {
        var r = Build();
        var b = r.S.Fire(Aside);
        // The limit of 1000 frames is about 16.7 s, so _lifeTime has to stay below that for this
        // wait to succeed.
        int frames = r.S.W.FramesUntil(() => !b, limit: 1000);
        Assert.InRange(frames * GameWorld.Frame, b._lifeTime - GameWorld.Frame, b._lifeTime + 2 * GameWorld.Frame);
        // The effect was not detached, since nothing was hit, so it goes together with the bullet.
        // Its last state can still be read after removal, and the second check treats it as a bool
        // to see that it is gone.
        Assert.False(b._hitParticle.IsPlaying);
        Assert.False(b._hitParticle);
    }
}
