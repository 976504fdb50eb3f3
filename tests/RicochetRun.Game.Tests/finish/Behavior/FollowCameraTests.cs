/*
 * Checks how CameraManager trails the runner: the offset taken at start, the share of the way
 * covered per frame, and the sideways position, which ignores the runner. Build sets up a bare
 * world with only a runner, a camera and the manager. The tests then move the runner by hand
 * before each step, so the camera's new position can be computed exactly.
 */
namespace RicochetRun.Game.Tests.Finish.Behavior;

public class FollowCameraTests
{
    private sealed record Rig(GameWorld W, CameraManager Manager, Transform Camera, Transform Runner);

    /// <summary>A runner at the origin and a camera behind it, 2 units right of it, with the follow manager.</summary>
    private static Rig Build(float lerp)
    {
        CameraManager manager = null!;
        Transform cam = null!, runner = null!;
        var w = GameWorld.Of(_ =>
        {
            runner = new SceneObject("Runner").Transform;
            var c = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
            c.AddComponent<Camera>();
            c.Transform.Position = new Vec3(2f, 8f, -12f);
            cam = c.Transform;
            manager = new SceneObject("CameraManager").AddComponent<CameraManager>();
            // Set before the world starts, because the manager measures its offset from the runner
            // at that point.
            manager._player = runner.SceneObject;
            manager._lerpValue = lerp;
        }).Started();
        return new Rig(w, manager, cam, runner);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0.5f, 0.5f)]
    public void EachFrame_TheCameraCoversAClampedShareOfTheWayToItsPlaceBehindTheRunner(float lerp, float share)
    {
        var r = Build(lerp);
        Assert.Equal(new Vec3(2f, 8f, -12f), r.Manager._distance);
        var before = r.Camera.Position;
        r.Runner.Position = new Vec3(1f, 0f, 10f);
        r.W.Frames(1);
        // Height and depth keep the offset (0 + 8, 10 - 12), but x is 0 and not 1 + 2. With a
        // share of 0.5 the camera goes from (2, 8, -12) to (1, 8, -7).
        var target = new Vec3(0f, 8f, -2f);
        var expected = before + (target - before) * share;
        Assert.True(Vec3.Distance(expected, r.Camera.Position) < 1e-4f, $"expected {expected}, got {r.Camera.Position}");
    }

    [Fact]
    public void ACameraThatStartsRightOfTheRunner_EndsOnTheCentreLine_WhereverTheRunnerSteers()
    {
        var r = Build(0.2f);
        for (int i = 0; i < 120; i++)
        {
            r.Runner.Position = new Vec3(1.5f * MathF.Sin(i * 0.1f), 0f, 0.1f * i);
            r.W.Frames(1);
        }
        Assert.True(MathF.Abs(r.Camera.Position.X) < 0.01f, $"x {r.Camera.Position.X}");
        // The camera trails a moving runner: at 0.1 units a frame and a share of 0.2 the lag
        // settles at 0.4, just inside the limit.
        Assert.True(MathF.Abs(r.Camera.Position.Z - (r.Runner.Position.Z - 12f)) < 0.5f);
    }

    [Fact]
    public void TheShareIsPerFrame_SoAHigherFrameRateClosesInSooner()
    {
        float RemainingAfterOneSecond(float frame)
        {
            var r = Build(0.1f);
            r.Runner.Position = new Vec3(0f, 0f, 10f);
            r.W.Engine.RunFrames((int)MathF.Round(1f / frame), frame);
            return MathF.Abs(r.Camera.Position.Z - (10f - 12f));
        }
        // The gap starts at 10 units and keeps 0.9 of itself each frame: 120 frames leave about
        // 0.00003, 30 frames about 0.42.
        Assert.True(RemainingAfterOneSecond(1f / 120f) < RemainingAfterOneSecond(1f / 30f));
    }
}
