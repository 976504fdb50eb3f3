/*
 * Follows the shield's health into the things it drives: the blend shape weight, the width of the
 * middle piece and the sideways band the runner may move in. Most tests call the scale controller
 * directly and compare the results with the formulas below; the last lets a real bullet cause the
 * change. The start, a health change and the space key each write a different part of this, so the
 * tests also check what must stay untouched.
 */
namespace RicochetRun.Game.Tests.Shield.Behavior;

public class ShieldScaleTests
{
    /// <summary>
    /// Over a health of 0 to 100 these give a width gain of up to 100 × 50 / 10000 = 0.5 and a band
    /// loss of up to 100 × 0.015 = 1.5.
    /// </summary>
    private const float Damage = 10f, Heal = 20f, SizeConstant = 50f, Band = 3f, BandConstant = 0.015f;

    private static ShieldScene Scene(float health, Action<Engine, ShieldScene>? extra = null) => ShieldScene.Build(new ShieldTemplates.RunnerValues
    {
        ShieldHealth = health,
        BulletHitDamage = Damage,
        ShieldPieceHeal = Heal,
        ColliderSizeConstant = SizeConstant,
        BorderClampValue = Band,
        BorderClampConstant = BandConstant,
    }, extra);

    private static float Width(ShieldScene s) => s.Runner.MidShield.Transform.LocalScale.X;

    /// <summary>
    /// Health 40 adds 40 × 50 / 10000 = 0.2 to the piece's own width. The health is not clamped
    /// here, since the start does not clamp it either: an authored 150 adds 0.75.
    /// </summary>
    private static float ExpectedWidth(float health) => ShieldTemplates.MidPieceWidth + health * SizeConstant / 10000f;

    // h: a reflected bullet, p: a collected piece, applied in this order.
    [Theory]
    [InlineData(50f, "h", 40f)]
    [InlineData(150f, "h", 100f)] // an authored health above the top is brought in by the first change
    [InlineData(0f, "h", 0f)]
    [InlineData(100f, "p", 100f)]
    [InlineData(95f, "ph", 90f)] // each change clamps: not 105 − 10
    [InlineData(5f, "hp", 20f)] // and from below: not −5 + 20
    [InlineData(-30f, "p", 0f)]
    [InlineData(0f, "pppppp", 100f)]
    public void EveryChange_ClampsTheHealth_AndWritesItIntoShapeWidthAndBand(float start, string changes, float health)
    {
        var s = Scene(start);
        Assert.Equal(ExpectedWidth(start), Width(s), 4); // start uses the authored value, unclamped

        foreach (char c in changes)
        {
            if (c == 'h') s.Runner.Scale.ReduceSizeAndTransform();
            else s.Runner.Scale.IncrementSizeAndTransform();
        }

        Assert.Equal(health, s.Player._shieldHealth);
        Assert.Equal(health, s.Runner.ShieldMesh.GetBlendShapeWeight(0));
        Assert.Equal(ExpectedWidth(health), Width(s), 4);
        // With these constants the band stays between 1.5 and 3, inside the clamp's limits.
        Assert.Equal(Math.Clamp(Band - health * BandConstant, 0f, 1000f), s.Runner.Movement.borderClampValue, 4);
    }

    [Fact]
    public void AtZeroAndAHundred_TheWidthIsTheStartingWidthOrHalfAUnitMore_AndTheBandItsWidestOrNarrowest()
    {
        // A hit of 10 on a health of 5 must stop at 0.
        var s = Scene(5f);
        s.Runner.Scale.ReduceSizeAndTransform();
        Assert.Equal(ShieldTemplates.MidPieceWidth, Width(s), 4);
        Assert.Equal(Band, s.Runner.Movement.borderClampValue, 4);

        // Five heals of 20 already reach 100; the sixth shows that the width and band stop there
        // too.
        for (int i = 0; i < 6; i++) s.Runner.Scale.IncrementSizeAndTransform();
        Assert.Equal(ShieldTemplates.MidPieceWidth + 0.5f, Width(s), 4);
        Assert.Equal(Band - 1.5f, s.Runner.Movement.borderClampValue, 4);
    }

    [Fact]
    public void TheShieldMesh_IsNarrowestAtZeroAndWidestAtAHundred()
    {
        static float HalfWidth(ShieldScene s) => s.Runner.ShieldMesh.SharedMesh.Vertices.Max(v => MathF.Abs(v.X));
        var s = Scene(0f);
        // The start leaves the shape alone, so a hit at zero health is used to write weight 0 into
        // the mesh.
        s.Runner.Scale.ReduceSizeAndTransform();
        float small = HalfWidth(s);
        for (int i = 0; i < 5; i++) s.Runner.Scale.IncrementSizeAndTransform();
        float large = HalfWidth(s);

        Assert.True(large > small * 2f, $"half-width {small} at 0, {large} at 100");
    }

    [Fact]
    public void Start_SetsOnlyTheWidth_ShapeAndBandKeepTheirAuthoredValuesUntilTheFirstChange()
    {
        // The callback runs while the scene is being built, before the start. A weight of 10
        // differs from the health of 60, so a start that copied the health into the shape would
        // show.
        var s = Scene(60f, (_, s) => s.Runner.ShieldMesh.SetBlendShapeWeight(0, 10f));
        s.Frames(3);
        Assert.Equal(10f, s.Runner.ShieldMesh.GetBlendShapeWeight(0));
        Assert.Equal(Band, s.Runner.Movement.borderClampValue);
        Assert.Equal(ExpectedWidth(60f), Width(s), 4);

        s.Runner.Scale.ReduceSizeAndTransform();
        // The weight comes from the new health, 60 − 10 = 50, and not from the old weight of 10.
        Assert.Equal(50f, s.Runner.ShieldMesh.GetBlendShapeWeight(0));
        Assert.Equal(Band - 50f * BandConstant, s.Runner.Movement.borderClampValue, 4);
    }

    [Fact]
    public void SpaceKey_ReappliesTheWidthFromTheStoredHealth_AndChangesNothingWhenTheHealthHasNot()
    {
        var s = Scene(40f);
        float before = Width(s);
        s.PressKey(Key.Space);
        Assert.Equal(before, Width(s));

        s.Player._shieldHealth = 80f; // changed behind the controller's back
        s.Frames(2);
        Assert.Equal(before, Width(s)); // nothing follows the health by itself
        s.PressKey(Key.Space);
        Assert.Equal(ExpectedWidth(80f), Width(s), 4);
        Assert.Equal(40f, s.Runner.ShieldMesh.GetBlendShapeWeight(0)); // the key touches the width only
    }

    [Fact]
    public void ABulletTurnedBackByTheMiddlePiece_ShrinksTheShieldItMet()
    {
        var s = Scene(60f);
        // Starts four units up the track from the middle piece, so the hit comes from a real
        // flight and contact.
        var bullet = s.Engine.Instantiate(CombatTemplates.CreateBullet(), s.Runner.MidShield.Transform.Position + new Vec3(0, 0, 4f), Quaternion.Identity).GetComponent<Bullet>()!;
        s.W.FramesUntil(() => bullet._isDamagable, limit: 120);

        Assert.True(bullet._rb.Velocity.Z > 0); // the scenario: the middle piece sent it back up the track
        // 60 − 10: one contact costs one hit, even if it lasts for several frames.
        Assert.Equal(50f, s.Player._shieldHealth);
        Assert.Equal(50f, s.Runner.ShieldMesh.GetBlendShapeWeight(0));
        Assert.Equal(ExpectedWidth(50f), Width(s), 4);
    }
}
