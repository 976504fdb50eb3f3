namespace RicochetRun.Game.Tests.Autoplay.Robustness;

public class SoakTests
{
    [Fact]
    public void LevelsInARow_LeaveNoErrors_AndTheSameLevelStartsWithTheSameObjectsAndHandlers()
    {
        var w = new GameWorld(GameBuild.CreateBuildList());
        var soak = new SoakRun(w.Engine, seed: 5);
        soak.Run(levels: 20);

        Assert.Equal(20, soak.LevelsEnded);
        Assert.Equal(0, soak.Stuck);
        Assert.Empty(w.Errors);
        // Levels were played, and won, steering with the keys and with a gamepad as well as by dragging.
        Assert.All(Enum.GetValues<AutoplayBot.Steer>(), steer => Assert.True(soak.WonBy(steer) > 0, soak.Report()));
        // The managers of every scene subscribe to the hub once; a leak would show as a growing count.
        string Hub(string line) => line[..line.IndexOf(", OnFirstClick", StringComparison.Ordinal)];
        Assert.Equal(Hub(soak.HandlersAtFirstStart), Hub(soak.HandlersAtLastStart));
        Assert.True(soak.MaxObjectsAtStart < 2000, $"objects at a level start: {soak.MaxObjectsAtStart}");
        // Levels differ in size; what one level leaves behind shows when the same level starts again.
        var repeated = soak.StartsByLevel.Values.Where(l => l.Starts > 1).ToList();
        Assert.NotEmpty(repeated);
        Assert.All(repeated, l =>
        {
            Assert.Equal(l.First.Objects, l.Last.Objects);
            Assert.Equal(l.First.Handlers, l.Last.Handlers);
        });
    }
}
