using RicochetRun.Platform.Physics;

namespace RicochetRun.Game.Tests.Combat.Behavior;

public class BulletPoolTests
{
    // Off the runner's line, so that nothing the bullets meet changes them.
    private static readonly Vec3 Aside = new(30, 1.2f, 40);

    [Fact]
    public void ARemovedBullet_ComesBackOnTheNextShot_AsAFreshCloneOfItsTemplate()
    {
        var s = CombatScene.Build();
        var first = Bullet.Fire(s.Engine, s.BulletTemplate, Aside, s.Holder);
        // Everything a bullet changes on its way: reflected by the shield (colour, damaging, one hit point less,
        // a new course), its effect played and left behind, its body hidden.
        first.OnRayHit(s.Runner.RightShield.SceneObject);
        first._hitParticle.Transform.SetParent(null, keepWorld: true);
        first._visualBullet.SetActive(false);
        Assert.True(first._isDamagable);
        Assert.NotEqual(new Vec3(0, 0, -first._bulletSpeed), CombatScene.Velocity(first));
        first.Remove();
        Assert.False(first.InPlay);
        s.W.Frames(1);
        Assert.False(first.SceneObject.ActiveSelf);
        int bodies = s.Engine.Physics().BodyCount;

        var again = Bullet.Fire(s.Engine, s.BulletTemplate, Aside + new Vec3(0, 0, 5), s.Holder);

        Assert.Same(first, again);
        Assert.True(again.InPlay);
        Assert.Same(s.Holder, again.Transform.Parent);
        Assert.Equal(Aside + new Vec3(0, 0, 5), again.Transform.Position);
        Assert.Equal(s.BulletTemplate.GetComponent<Health>()!.health, again._healthValue.health);
        Assert.False(again._isDamagable);
        Assert.True(again._isActive);
        Assert.True(again._visualBullet.ActiveSelf);
        Assert.Equal(CombatTemplates.BulletColor, again._renderer.SharedMaterial.Color);
        Assert.Same(again.Transform, again._hitParticle.Transform.Parent);
        Assert.Equal(new Vec3(0, 0, -again._bulletSpeed), CombatScene.Velocity(again));
        Assert.Equal(bodies + 1, s.Engine.Physics().BodyCount);

        // It flies again, and its lifetime counts from this shot.
        s.W.Frames(30);
        Assert.Equal(Aside.Z + 5 - again._bulletSpeed * 0.5f, again.Transform.Position.Z, 1);
        s.W.Frames((int)(again._lifeTime / GameWorld.Frame) - 32);
        Assert.True(again.InPlay);
        s.W.Frames(4);
        Assert.False(again.InPlay);
        Assert.Empty(s.W.Errors);
    }

    [Fact]
    public void ATemplateTunedAfterItsPoolFilled_GivesItsNewValuesToTheNextShot()
    {
        var s = CombatScene.Build();
        Bullet.Fire(s.Engine, s.BulletTemplate, Aside, s.Holder).Remove();
        s.W.Frames(1);
        var template = s.BulletTemplate.GetComponent<Bullet>()!;
        template._bulletSpeed = 3f;
        template._damage = 7;
        s.BulletTemplate.GetComponent<Health>()!.health = 5;

        var b = Bullet.Fire(s.Engine, s.BulletTemplate, Aside, s.Holder);

        Assert.Equal(new Vec3(0, 0, -3f), CombatScene.Velocity(b));
        Assert.Equal(7, b._damage);
        Assert.Equal(5, b._healthValue.health);
    }

    [Theory]
    [InlineData("spent", 3f)]
    [InlineData("reflected to zero hit points", 5f)]
    public void APooledBullet_WaitsOutItsRemovalDelay_TheEarliestWins(string how, float delay)
    {
        var s = CombatScene.Build();
        var b = Bullet.Fire(s.Engine, s.BulletTemplate, Aside, s.Holder);
        if (how == "spent") b.Remove(Bullet.SpentRemovalDelay);
        else b._healthValue.ReduceHealthNonePuppet(b._healthValue.health);
        b.Remove(delay + 10f); // a later one changes nothing

        s.W.Frames((int)(delay / GameWorld.Frame) - 2);
        Assert.True(b.InPlay, how);
        s.W.Frames(4);
        Assert.False(b.InPlay, how);
        Assert.False(b.SceneObject.ActiveSelf, how);
    }

    /// <summary>
    /// Shots from the pool make no new objects, and what each still makes is its new Jitter2 body (a body kept
    /// parked would change the solver's order), well under the few kilobytes a fresh clone of a bullet costs.
    /// </summary>
    [Fact]
    public void SteadyFire_MakesNoNewObjects_AndLittleGarbageAShot()
    {
        var s = CombatScene.Build();
        s.BulletTemplate.GetComponent<Bullet>()!._lifeTime = 0.5f;
        var enemy = s.Shooter<Enemy>(CombatTemplates.CreateEnemy(s.BulletTemplate), new Vec3(10, 0, 12));
        enemy._fireRate = 0.1f;
        enemy._activateDistance = 100f;
        var burst = s.Shooter<BurstEnemy>(CombatTemplates.CreateBurstEnemy(s.BulletTemplate), new Vec3(-10, 0, 12));
        burst._activateDistance = 100f;
        CombatScene.FirstPress();
        // Long enough for the pool to hold as many bullets as are ever out at once.
        s.W.Frames(180);
        Assert.True(enemy._isShoot && burst._isShoot);
        int objects = s.Engine.ObjectCount;
        var inPlay = new HashSet<Bullet>();
        var before = new HashSet<Bullet>(s.Engine.FindObjectsOfType<Bullet>().Where(b => b.InPlay));
        int shots = 0;
        var found = new List<Bullet>(64);
        inPlay.EnsureCapacity(64);
        before.EnsureCapacity(64);

        long start = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 180; i++)
        {
            s.W.Frames(1);
            inPlay.Clear();
            s.Engine.FindObjectsOfType(found);
            foreach (var b in found) if (b.InPlay) inPlay.Add(b);
            foreach (var b in inPlay) if (!before.Contains(b)) shots++;
            (before, inPlay) = (inPlay, before);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - start;

        Assert.InRange(shots, 30, 60);
        Assert.Equal(objects, s.Engine.ObjectCount);
        // A fresh clone a shot would be some 3 KB.
        Assert.True(allocated / shots < 1500, $"{allocated / shots} bytes a shot");
        Assert.Empty(s.W.Errors);
    }
}
