/*
 * Checks the walk of a single follower to its house point: arrival at different speeds, facing,
 * recovery from a push, a missing point and death on the way. Send builds the world with the
 * walker disabled, sets its speed and target, and then enables it, which starts the walk. The
 * tests step frames and read _isGo, the walker's sign that it has arrived.
 */
using RicochetRun.Platform.Animation;

namespace RicochetRun.Game.Tests.Finish.Behavior;

public class MoveToHouseTests
{
    private sealed record Walk(GameWorld W, MoveToHouse Walker, Transform Point);

    /// <summary>A follower at the origin sent to a point 3 units along +x, at <paramref name="speed"/>.</summary>
    private static Walk Send(float speed, bool withPoint = true)
    {
        MoveToHouse walker = null!;
        Transform point = null!;
        var w = GameWorld.Of(e =>
        {
            point = new SceneObject("Point").Transform;
            point.Position = new Vec3(3f, 0f, 0f);
            var f = e.Instantiate(FinishTemplates.WithWalker(ShieldTemplates.CreateFollower()), Vec3.Zero, Quaternion.Identity);
            f.Name = "Walker";
            walker = f.GetComponent<MoveToHouse>()!;
        }).Started();
        // The template must deliver the walker switched off, or it would start before it has a
        // speed and a target.
        Assert.False(walker.Enabled);
        walker._speed = speed;
        if (withPoint) walker._targetPosition = point;
        // Must come last: enabling reads the target at once and logs the direction or the lack of
        // a point, before any frame runs.
        walker.Enabled = true;
        return new Walk(w, walker, point);
    }

    /// <summary>
    /// At 7 a step is about 0.12 units, well inside the radius; at 400 it is over 6 units, twice
    /// the whole distance. The larger steps must end on the point instead of jumping back and forth
    /// across it.
    /// </summary>
    [Theory]
    [InlineData(7f)]
    [InlineData(51f)]   // 0.85 a frame: 2.55 then 3.4, stepping over the 0.25 radius
    [InlineData(400f)]  // the whole way in a frame
    public void AWalker_StopsOnItsPoint_AndDances_HoweverFastItWalks(float speed)
    {
        var s = Send(speed);
        Assert.Contains("Target Direction = (1.0, 0.0, 0.0)Name  :Walker", s.W.Log.Messages(LogLevel.Debug));
        s.W.FramesUntil(() => s.Walker._isGo, limit: 120);
        var t = s.Walker.Transform;
        Assert.True(Vec3.Distance(t.Position, s.Point.Position) < MoveToHouse.ArrivalRadius);
        Assert.Equal(0f, s.Walker._speed);
        s.W.Frames(40);
        // It stays put after arriving, dancing, turned towards the world point (-1, 0, 0): back along -x here.
        Assert.True(Vec3.Distance(t.Position, s.Point.Position) < MoveToHouse.ArrivalRadius);
        Assert.Equal(CharacterClips.Dance, s.Walker.GetComponent<Animator>()!.CurrentState);
        Assert.True(t.Forward.X < -0.99f, $"forward {t.Forward}");
    }

    [Fact]
    public void WhileWalking_ItFacesTheWayItWalks()
    {
        var s = Send(3f);
        // Half a second at speed 3 covers 1.5 of the 3 units, so the walker is caught midway.
        s.W.Frames(30);
        Assert.False(s.Walker._isGo);
        Assert.True(s.Walker.Transform.Forward.X > 0.95f, $"forward {s.Walker.Transform.Forward}");
    }

    [Fact]
    public void WithoutAPoint_ItLogsAndNothingMoves()
    {
        var s = Send(7f, withPoint: false);
        Assert.Contains("Boş", s.W.Log.Messages(LogLevel.Debug));
        s.W.Frames(60);
        Assert.Equal(Vec3.Zero, s.Walker.Transform.Position);
        Assert.False(s.Walker._isGo);
        // A missing target is tolerated: it gives a debug line, not an error.
        Assert.Empty(s.W.Errors);
    }

    [Theory]
    [InlineData(0f, 0f, 1.3f)]      // sideways, off its line
    [InlineData(-2f, 0f, 0.5f)]     // back, and half a unit off its line
    [InlineData(2.5f, 0f, -0.4f)]   // past its point
    public void AWalkerPushedOffItsLine_StillArrives_AndDances(float dx, float dy, float dz)
    {
        var s = Send(7f);
        s.W.Frames(10);
        // After ten frames the walker is about 1.2 units along. Keeping its starting direction
        // would now carry it past the point, so arrival shows that it aims afresh.
        s.Walker.Transform.Position += new Vec3(dx, dy, dz);
        s.W.FramesUntil(() => s.Walker._isGo, limit: 240);
        Assert.True(Vec3.Distance(s.Walker.Transform.Position, s.Point.Position) < MoveToHouse.ArrivalRadius);
        s.W.Frames(40);
        Assert.Equal(CharacterClips.Dance, s.Walker.GetComponent<Animator>()!.CurrentState);
    }

    [Fact]
    public void AFollowerKilledOnItsWay_LiesWhereItFell()
    {
        var s = Send(3f);
        s.W.Frames(20);
        var civil = s.Walker.GetComponent<Civil>()!;
        civil.ReduceHealth(civil.GetHealth());
        Assert.True(civil.isDead);
        var fell = s.Walker.Transform.Position;
        // Two seconds at speed 3 would cover 6 units, more than enough to arrive if death did not
        // stop the walk.
        s.W.Frames(120);
        Assert.Equal(fell, s.Walker.Transform.Position);
        Assert.False(s.Walker._isGo);
    }
}
