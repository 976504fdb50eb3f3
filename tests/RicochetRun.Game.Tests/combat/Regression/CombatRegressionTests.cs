/*
 * Guards two combat rules that depend on the order of removal: a captured bullet is answered once,
 * and a detached hit effect does not outlive its own lifetime.
 */
namespace RicochetRun.Game.Tests.Combat.Regression;

public class CombatRegressionTests
{
    [Fact]
    public void CapturedBullet_IsNotAnsweredAgainByALaterFixedStepOfTheSameFrame()
    {
        var s = CombatScene.Build();
        s.Cpi._isCpi = true;
        var b = s.Fire(new Vec3(0, CombatTemplates.GunHeight, 4));
        const float TwoSteps = 0.04f; // a slow frame: two fixed steps before the captured bullet is removed
        for (int i = 0; i < 60 && b; i++) s.Engine.RunFrame(TwoSteps);

        Assert.False(b);
        // One capture yields three bullets and costs 5 of the 100 shield health; a second answer
        // would leave six bullets and 90.
        Assert.Equal(3, s.Engine.FindObjectsOfType<Bullet>().Count);
        Assert.Equal(95f, s.Runner.Player._shieldHealth);
    }

    [Fact]
    public void SpentBullet_TakesItsDetachedHitEffectWithIt()
    {
        BreakableWall wall = null!;
        var s = CombatScene.Build((e, _) => wall = e.Instantiate(CombatTemplates.CreateBreakableWall(), new Vec3(0, 0, 6), Quaternion.Identity, null).GetComponent<BreakableWall>()!);
        var b = s.Fire(new Vec3(0.3f, CombatTemplates.GunHeight, 10));
        // Kept now because the bullet is gone later. The effect is unparented on impact, so
        // removing the bullet does not remove it.
        var effect = b._hitParticle;
        s.W.FramesUntil(() => !b._isActive, limit: 120);
        Assert.Null(effect.Transform.Parent);

        s.W.FramesUntil(() => !b, limit: 400);
        Assert.True(effect); // still showing for its own lifetime
        s.W.Frames((int)(effect.StartLifetime / GameWorld.Frame) + 2);
        Assert.False(effect);
    }
}
