using RicochetRun.Game.Settings;

namespace RicochetRun.Game.Tests.Settings.Behavior;

public class BulletColorsTests
{
    /// <summary>Relative luminance of an sRGB colour, as the contrast guidelines for the web define it.</summary>
    private static double Luminance(Rgba c)
    {
        static double Linear(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Linear(c.R) + 0.7152 * Linear(c.G) + 0.0722 * Linear(c.B);
    }

    private static double Contrast(Rgba a, Rgba b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void TheStandardPairDiffersByHueAlone_TheSafePairByLightnessToo()
    {
        // What the option is for: the standard harmless and damaging colours are nearly as light as each other.
        Assert.True(Contrast(BulletColors.Harmless(false), BulletColors.Damaging(false)) < 1.3);
        // The safe pair passes the 4.5:1 contrast asked of text, which holds whatever hues a player sees.
        Assert.True(Contrast(BulletColors.Harmless(true), BulletColors.Damaging(true)) >= 4.5);
    }

    [Fact]
    public void TheSafeColours_ReachBulletsInFlight_AndTheNextShots_AndGoBack()
    {
        var w = new GameWorld(GameBuild.CreateBuildList()).Started();
        w.FramesUntil(() => w.Engine.ActiveScene.BuildIndex >= 2, limit: 200);
        var bot = new AutoplayBot();
        Bullet? Find(bool damaging) => w.Engine.FindObjectsOfType<Bullet>().FirstOrDefault(b => b._isActive && b._isDamagable == damaging);
        for (int i = 0; i < 3000 && (Find(false) is null || Find(true) is null); i++) w.Engine.RunFrame(GameWorld.Frame, bot.NextFrame(w.Engine));
        var harmless = Find(false);
        var damaging = Find(true);
        Assert.NotNull(harmless);
        Assert.NotNull(damaging);
        Assert.Equal(CombatTemplates.BulletColor, harmless._renderer.SharedMaterial.Color);
        Assert.Equal(CombatTemplates.ReflectedColor, damaging._renderer.SharedMaterial.Color);

        GameSettings.Of(w.Engine).ColorBlindBullets = true;
        Assert.Equal(BulletColors.SafeHarmless, harmless._renderer.SharedMaterial.Color);
        Assert.Equal(BulletColors.SafeDamaging, damaging._renderer.SharedMaterial.Color);
        // A harmless bullet that turns shows the safe damaging colour, and so do the shots after it.
        Assert.Equal(BulletColors.SafeDamaging, harmless._targetColor);
        var shooter = w.Engine.FindObjectOfType<ShooterEnemy>()!;
        Assert.Equal(BulletColors.SafeHarmless, shooter._bulletTemplate.GetComponent<Bullet>()!._renderer.SharedMaterial.Color);

        GameSettings.Of(w.Engine).ColorBlindBullets = false;
        Assert.Equal(CombatTemplates.BulletColor, shooter._bulletTemplate.GetComponent<Bullet>()!._renderer.SharedMaterial.Color);
        Assert.Equal(CombatTemplates.ReflectedColor, damaging._renderer.SharedMaterial.Color);
        Assert.Empty(w.Errors);
    }
}
