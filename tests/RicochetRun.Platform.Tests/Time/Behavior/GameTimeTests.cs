/*
 * Checks how one host frame time turns into unscaled time, scaled time and a number of fixed
 * steps. The World helper spends a first frame of zero length on building the scene, so the clocks
 * still read zero when a test runs the frame it measures. The counting behaviour records how many
 * fixed steps ran and the delta seen in the last one.
 */
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Time;

namespace RicochetRun.Platform.Tests.Time.Behavior;

public class GameTimeTests
{
    private sealed class FixedCounter : Behaviour
    {
        public int Steps;
        public float StepDelta;

        protected override void FixedUpdate()
        {
            Steps++;
            // Inside FixedUpdate this reads the step's delta, not the frame's; the test expects
            // the fixed step times the time scale.
            StepDelta = World.Time.DeltaTime;
        }
    }

    private static (Engine, FixedCounter) World()
    {
        var w = new TestWorld(_ => new SceneObject("counter").AddComponent<FixedCounter>());
        w.Engine.Start();
        w.Engine.RunFrame(0f); // builds the scene without moving time
        return (w.Engine, w.Engine.FindObjectOfType<FixedCounter>()!);
    }

    /// <summary>
    /// The step counts follow from scaled time and a step of 0.02 s: 0.05 s owes 2 steps with 0.01
    /// s left over, and a third of a second owes 16.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 1f, 0.05f, 0.05f, 2)]
    [InlineData(1f, 1f, 1f / 3f, 1f / 3f, 16)] // a stall is cut to a third of a second
    [InlineData(float.NaN, 1f, 0f, 0f, 0)]
    [InlineData(float.PositiveInfinity, 1f, 0f, 0f, 0)]
    [InlineData(-0.1f, 1f, 0f, 0f, 0)]
    [InlineData(0.1f, 0.5f, 0.1f, 0.05f, 2)] // scaled time runs at half speed, and so does physics
    [InlineData(0.1f, 0f, 0.1f, 0f, 0)] // paused
    public void AFrame_ClampsItsTime_ScalesIt_AndRunsTheFixedStepsItOwes(
        float hostDelta, float scale, float unscaled, float scaled, int steps)
    {
        var (engine, counter) = World();
        var time = engine.Time;
        time.TimeScale = scale;
        long frame = time.FrameCount;

        engine.RunFrame(hostDelta);

        // The frame is counted even when its time is rejected or the game is paused.
        Assert.Equal(frame + 1, time.FrameCount);
        Assert.Equal(unscaled, time.UnscaledDeltaTime, 5);
        Assert.Equal(scaled, time.DeltaTime, 5);
        Assert.Equal(scaled, time.Time, 5);
        Assert.Equal(unscaled, time.UnscaledTime, 5);
        Assert.Equal(steps, counter.Steps);
        // With no steps the recorded delta was never written, so there is nothing to compare.
        if (steps > 0) Assert.Equal(GameTime.FixedDeltaTime * scale, counter.StepDelta, 5);
        Assert.Equal(steps * GameTime.FixedDeltaTime, time.FixedTime, 4);
    }

    [Fact]
    public void FixedStepsBeyondTheCap_AreDropped_NotOwedToTheNextFrame()
    {
        var (engine, counter) = World();
        engine.Time.TimeScale = 4f;
        engine.RunFrame(1f / 3f); // 1.33 s of game time: 66 steps owed
        Assert.Equal(GameTime.MaxFixedStepsPerFrame, counter.Steps);

        engine.Time.TimeScale = 1f;
        engine.RunFrame(GameTime.FixedDeltaTime);
        // This frame owes exactly one step; if the steps above the cap had been carried over, more
        // than one would run here.
        Assert.Equal(GameTime.MaxFixedStepsPerFrame + 1, counter.Steps);
    }
}
