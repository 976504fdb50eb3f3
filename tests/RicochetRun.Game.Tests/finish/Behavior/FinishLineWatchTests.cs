namespace RicochetRun.Game.Tests.Finish.Behavior;

public class FinishLineWatchTests
{
    /// <summary>A finish course whose runner is placed by hand (not running) for the watch to check.</summary>
    private static FinishScene Course(float checkTime = 0.1f) => FinishScene.Build(new FinishCourse.Course
    {
        FollowerCount = 0,
        Finish = new() { CheckTime = checkTime, FieldOfViewValue = 70f, FieldOfViewTimer = 0.5f },
    });

    private static float LineZ(FinishScene s) => s.Built.FinishLine.Transform.Position.Z;

    [Theory]
    [InlineData(-1.5f, true)]
    [InlineData(1.5f, true)]
    [InlineData(0f, true)]
    [InlineData(-1.6f, false)]
    [InlineData(1.6f, false)]
    public void TheFinishIsCaughtWithinOneAndAHalfUnitsOfTheLine(float offset, bool caught)
    {
        using var s = Course();
        var runner = s.Runner;
        float speed = runner.verticalSpeed;
        runner.Transform.Position = new Vec3(1.2f, 0f, LineZ(s) + offset);
        s.Seconds(0.7f);
        var watch = s.Built.Watch;
        Assert.Equal(caught, watch._isFinish);
        Assert.Equal(caught ? speed * 1.5f : speed, runner.verticalSpeed);
        Assert.Equal(caught ? 0f : 1f, runner.inputSensivity);
        Assert.Equal(caught ? 0f : 1f, runner.mobileSensivity);
        Assert.Equal(caught ? 0f : 1.2f, runner.Transform.Position.X, 3);
        Assert.Equal(caught ? 70f : 55f, Camera.Main(s.Engine)!.FieldOfView, 3);
    }

    [Fact]
    public void ChecksInsideTheWindowAgain_RaiseTheSpeedOnlyOnce()
    {
        using var s = Course();
        float speed = s.Runner.verticalSpeed;
        s.Runner.Transform.Position = new Vec3(0f, 0f, LineZ(s));
        s.Seconds(2f); // twenty checks in the window
        Assert.Equal(speed * 1.5f, s.Runner.verticalSpeed);
    }

    [Fact]
    public void ARunnerThatCrossesTheWholeWindowBetweenTwoChecks_IsNeverCaught()
    {
        using var s = Course(checkTime: 0.5f);
        s.Runner.verticalSpeed = 8f; // 4 units between checks, more than the 3-unit window
        // Checks land about 2.1 units before the line and 1.9 units past it.
        s.Runner.Transform.Position = new Vec3(0f, 0f, LineZ(s) - 6f);
        s.Runner._isMoving = true;
        s.Seconds(1.2f); // two checks, and short of the first house
        Assert.True(s.Runner.Transform.Position.Z > LineZ(s) + 1.5f, "the runner did pass the line");
        Assert.False(s.Built.Watch._isFinish);
        Assert.Equal(8f, s.Runner.verticalSpeed);
    }
}
