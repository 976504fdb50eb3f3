/*
 * Checks the capture mode that the K key switches on and off, and what it does to bullets. With
 * the mode on, a bullet that meets a shield piece is removed and three damaging bullets leave from
 * the pieces instead, while a side wall reflects as before. The key test feeds input frame by
 * frame; the others set _isCpi directly and call OnRayHit. New bullets are found by comparing the
 * scene's bullets before and after the hit.
 */
namespace RicochetRun.Game.Tests.Combat.Behavior;

public class CaptureModeTests
{
    private const float V = CombatTemplates.BulletSpeed;

    /// <summary>
    /// PressKey reports K as going down in this frame, whereas KeyHeld below only lists it as held.
    /// The mode reacts to the first kind alone.
    /// </summary>
    private static InputSnapshot KeyDown()
    {
        var s = new InputSnapshot();
        s.PressKey(Key.K);
        return s;
    }

    private static InputSnapshot KeyHeld()
    {
        var s = new InputSnapshot();
        s.KeysHeld.Add(Key.K);
        return s;
    }

    [Fact]
    public void K_FlipsCaptureModeOncePerPress_HoldingItFlipsNothingMore()
    {
        var s = CombatScene.Build();
        Assert.False(s.Cpi._isCpi);
        // Each entry is one frame's input and the mode expected after it. The last press follows a
        // held frame with no release between, so what flips the mode is the press itself and not a
        // change from released to held.
        var script = new (InputSnapshot Input, bool After)[]
        {
            (KeyDown(), true), (KeyHeld(), true), (KeyHeld(), true), (new InputSnapshot(), true),
            (KeyDown(), false), (KeyHeld(), false), (KeyDown(), true),
        };
        foreach (var (input, after) in script)
        {
            s.Engine.RunFrame(GameWorld.Frame, input);
            Assert.Equal(after, s.Cpi._isCpi);
        }
    }

    [Theory]
    [InlineData("LeftShield")]
    [InlineData("MidShield")]
    [InlineData("RightShield")]
    public void OnAShieldPiece_TheBulletIsSwallowed_AndThreeDamagingBulletsFanOutFromThePieces_ChargingTheShieldOnce(string piece)
    {
        var s = CombatScene.Build();
        s.Cpi._isCpi = true;
        var incoming = s.Fire(new Vec3(0.2f, 1.2f, 2f));
        var before = s.Engine.FindObjectsOfType<Bullet>();

        incoming.OnRayHit(s.Engine.Find(piece)!);

        var fan = s.Engine.FindObjectsOfType<Bullet>().Except(before).ToList();
        Assert.Equal(3, fan.Count);
        // Compared by index, so the order counts: right, left, middle, as FindObjectsOfType
        // returns the new bullets. The side bullets get V both outwards and forwards, while the
        // middle one flies straight ahead at V times MidFanSpeedFactor.
        var expected = new[]
        {
            (s.Cpi._rightShield.Position, new Vec3(V, 0, V)),
            (s.Cpi._leftShield.Position, new Vec3(-V, 0, V)),
            (s.Cpi._midShield.Position, new Vec3(0, 0, CpiState.MidFanSpeedFactor * V)),
        };
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(expected[i].Item1, fan[i].Transform.Position);
            Assert.Equal(expected[i].Item2, CombatScene.Velocity(fan[i]));
            Assert.True(fan[i]._isDamagable && fan[i]._isActive);
            Assert.Equal(CombatTemplates.BulletHealth - 1, fan[i]._healthValue.health);
            Assert.Null(fan[i].Transform.Parent);
        }
        Assert.Null(s.Cpi.g);
        Assert.Equal(95f, s.Runner.Player._shieldHealth);
        // The hit point and the reflected course go to the fan, so the incoming bullet keeps its
        // full health and old velocity. Its removal is only requested here and takes effect during
        // the next frame.
        Assert.Equal(CombatTemplates.BulletHealth, incoming._healthValue.health);
        Assert.Equal(new Vec3(0, 0, -V), CombatScene.Velocity(incoming));
        Assert.True(incoming.IsDestroyRequested);

        s.W.Frames(1);
        Assert.False(incoming);
        Assert.All(fan, b => Assert.True(b));
    }

    [Fact]
    public void OneHitPointTemplate_GivesFanBulletsThatRemoveThemselvesFiveSecondsLater()
    {
        var s = CombatScene.Build();
        s.Cpi._isCpi = true;
        // Changed on the template before firing, so the fan bullets start with 1 as well, and the
        // point each one pays leaves 0.
        s.BulletTemplate.GetComponent<Health>()!.health = 1;
        var incoming = s.Fire(new Vec3(40, 1.2f, 40));
        var before = s.Engine.FindObjectsOfType<Bullet>();
        incoming.OnRayHit(s.Runner.MidShield.SceneObject);
        var fan = s.Engine.FindObjectsOfType<Bullet>().Except(before).ToList();
        Assert.Equal(3, fan.Count);
        Assert.All(fan, b => Assert.True(b._isActive)); // at zero, yet still flying until removed
        // Five seconds are about 300 frames. Stopping two short and then running four more checks
        // both sides of the deadline and leaves room for the rounding down in the cast.
        s.W.Frames((int)(Health.NonePuppetRemovalDelay / GameWorld.Frame) - 2);
        Assert.All(fan, b => Assert.True(b.InPlay));
        s.W.Frames(4);
        // The fan comes out of the capture mode's pool, so out of play is back in it rather than destroyed.
        Assert.All(fan, b => Assert.False(b.InPlay));
    }

    [Fact]
    public void AWall_IgnoresCaptureMode_AndReflectsAsUsual()
    {
        Wall wall = null!;
        var s = CombatScene.Build((_, _) => wall = CombatDemo.BuildSideWall("Wall", new Vec3(4, 1, 80), new Vec3(0.3f, 2, 2)));
        s.Cpi._isCpi = true;
        var b = s.Fire(new Vec3(40, 1.2f, 40));
        // Counted after firing, so the bullet itself is included and an unchanged number means
        // that no fan was added.
        int bullets = s.LiveBullets;
        b.OnRayHit(wall.SceneObject);
        Assert.Equal(bullets, s.LiveBullets);
        Assert.Equal(new Vec3(-V, 0, V), CombatScene.Velocity(b));
        Assert.Equal(CombatTemplates.BulletHealth - 1, b._healthValue.health);
        Assert.Equal(95f, s.Runner.Player._shieldHealth);
    }
}
