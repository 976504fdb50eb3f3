namespace RicochetRun.Game.Tests.Shield.Robustness;

public class ShieldDemoFrameRateTests
{
    // The throw, the pulse and the join window are timed in frames of game time; at a slow or a fast frame rate
    // the same run must still recruit, crush and collect.
    [Theory]
    [InlineData(1f / 24f)]
    [InlineData(1f / 144f)]
    public void TheShieldDemo_AtASlowOrAFastFrameRate_StillCollectsRecruitsAndCrushes(float frame)
    {
        Assert.True(FixtureScenes.TryGet(ShieldDemo.Name, out var build));
        var w = new GameWorld(new SceneBuildList([new SceneDefinition(ShieldDemo.Name, build)])).Started();
        var player = Player.Instance!;
        var enemy = w.Engine.FindObjectOfType<Enemy>()!;
        var civilians = w.Engine.FindObjectsOfType<NeutralCivil>();
        float start = player._shieldHealth, highest = start;
        bool enemyDown = false;

        for (float t = 0f; t < 16f; t += frame)
        {
            w.Engine.RunFrame(frame);
            highest = MathF.Max(highest, player._shieldHealth);
            enemyDown |= enemy && enemy.isDead;
        }

        Assert.True(player.Transform.Position.Z > ShieldDemo.CivilianAt.Max(c => c.Z)); // the run got through
        Assert.True(highest >= start + 2 * 20f, $"health {start} → at most {highest}");
        Assert.True(civilians.Count(c => c.GetComponent<Civil>() != null) >= 5);
        Assert.True(enemyDown);
        Assert.All(w.Engine.FindObjectsOfType<Civil>(), c => Assert.True(float.IsFinite(c.Transform.Position.Length())));
        Assert.Empty(w.Errors);
    }
}
