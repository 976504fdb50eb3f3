namespace RicochetRun.Game.Tests.Reliability.Robustness;

/// <summary>
/// Random presses, drags, keys, a gamepad plugged in and out, two fingers and window sizes on the real game. The long run is
/// <c>ricochet random-input --frames 10000</c>; these are short ones on a few seeds.
/// </summary>
public sealed class RandomInputTests
{
    private const int Frames = 2500;

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomInput_PlaysTheGame_WithoutAnError(int seed)
    {
        var w = new GameWorld(GameBuild.CreateBuildList());
        var run = new RandomInputRun(w.Engine, seed);

        run.Run(Frames);

        Assert.Equal(Frames, run.Frames);
        Assert.True(run.Starts > 0, "no level started: the input never reached the game");
        Assert.True(run.HeldSteeringFrames > 0, "keys, d-pad and stick never steered the runner");
        Assert.True(run.Device.GamepadPlugs > 1 && run.Device.ButtonPresses > 0, run.Report());
        Assert.Empty(w.Errors);
    }
}
