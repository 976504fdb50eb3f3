/*
 * Runs the demo scene for 17 seconds and checks that its main events happen. Since bullets,
 * shooters and the wall are removed along the way, the loop records peaks and one-time events in
 * each frame, and the end state is checked only afterwards. It uses lower bounds instead of exact
 * counts, so small timing changes do not break it.
 */
namespace RicochetRun.Game.Tests.Combat.Behavior;

public class CombatDemoTests
{
    [Fact]
    public void TheDemoFight_PlaysOut_ShootersFireAndFall_TheShieldPaysForIt_AndTheWallFliesApart()
    {
        Assert.True(FixtureScenes.TryGet(CombatDemo.Name, out var build));
        var w = new GameWorld(new SceneBuildList([new SceneDefinition(CombatDemo.Name, build)])).Started();
        var shooters = w.Engine.FindObjectsOfType<ShooterEnemy>();
        var wall = w.Engine.FindObjectOfType<BreakableWall>()!;
        var player = w.Engine.FindObjectOfType<Player>()!;
        Assert.Equal(4, shooters.Count);

        int maxBullets = 0;
        bool exploded = false;
        var killed = new HashSet<ShooterEnemy>();
        int followersDown = 0;
        for (int frame = 0; frame < 60 * 17; frame++)
        {
            w.Frames(1);
            maxBullets = Math.Max(maxBullets, w.Engine.FindObjectsOfType<Bullet>().Count);
            // Once set, the flag stays set. The test on wall comes first because the wall is
            // removed some time after exploding, and its colliders must not be asked for then.
            exploded |= wall && !wall.SceneObject.GetComponents<RicochetRun.Platform.Physics.BoxCollider>().All(c => c.Enabled);
            foreach (var s in shooters)
            {
                // A removed shooter counts as false, so a kill has to be noticed between death and
                // removal. The set keeps a shooter that stays dead for many frames from being
                // counted again.
                if (s && s.isDead) killed.Add(s);
            }
            // This is the largest number of dead followers present in one frame, not a running
            // total.
            followersDown = Math.Max(followersDown, w.Engine.FindObjectsOfType<Civil>().Count(c => c.isDead));
        }

        Assert.True(maxBullets >= 3, $"bullets in flight: {maxBullets}");
        Assert.True(player._shieldHealth < 100f); // bullets did reach the shield
        Assert.True(killed.Count >= 2, $"shooters killed by reflected bullets: {killed.Count}");
        Assert.True(followersDown >= 1, "no follower was hit by a bullet that got past the shield");
        Assert.True(exploded);
        Assert.False(wall); // and gone on time
        Assert.True(player.Transform.Position.Z > CombatDemo.BreakableWallZ);
        Assert.All(shooters, s => Assert.False(s)); // passed or killed, every shooter has been removed
        Assert.Empty(w.Errors);
    }
}
