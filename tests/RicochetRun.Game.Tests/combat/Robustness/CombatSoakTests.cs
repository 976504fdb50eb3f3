namespace RicochetRun.Game.Tests.Combat.Robustness;

public class CombatSoakTests
{
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 24f)] // slow frames: two fixed steps each, several routines due at once
    public void TheDemoFight_WithCaptureModeFlickedOnAndOff_EndsWithNoErrorsAndNothingLeftBehind(float frame)
    {
        Assert.True(FixtureScenes.TryGet(CombatDemo.Name, out var build));
        var w = new GameWorld(new SceneBuildList([new SceneDefinition(CombatDemo.Name, build)])).Started();
        var rng = new Random(7);
        int peakBullets = 0, flips = 0;
        for (float t = 0; t < 30f; t += frame)
        {
            InputSnapshot? input = null;
            if (rng.Next(40) == 0)
            {
                input = new InputSnapshot();
                input.PressKey(Key.K);
                flips++;
            }
            w.Engine.RunFrame(frame, input);
            peakBullets = Math.Max(peakBullets, w.Engine.FindObjectsOfType<Bullet>().Count);
        }

        Assert.True(flips > 10);
        Assert.True(peakBullets > 5, $"peak bullets {peakBullets}");
        Assert.Empty(w.Errors);
        // Every shooter has been passed or killed and removed, and every bullet has run out with its effect.
        Assert.Empty(w.Engine.FindObjectsOfType<ShooterEnemy>());
        Assert.Empty(w.Engine.FindObjectsOfType<Bullet>());
        Assert.Empty(w.Engine.FindObjectsOfType<ParticleSystem>());
        Assert.Empty(w.Engine.FindObjectsOfType<BreakableWall>());
    }
}
