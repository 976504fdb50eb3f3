namespace RicochetRun.Game.Tests.autoplay.Robustness;

public class SoakTests
{
    [Fact]
    public void LevelsInARow_LeaveNoErrorsAndNoHandlersBehind()
    {
        var w = new GameWorld(GameBuild.CreateBuildList());
        var soak = new SoakRun(w.Engine, seed: 5);
        soak.Run(levels: 8);

        Assert.Equal(8, soak.LevelsEnded);
        Assert.Equal(0, soak.Stuck);
        Assert.Empty(w.Errors);
        // The managers of every scene subscribe to the hub once; a leak would show as a growing count.
        string Hub(string line) => line[..line.IndexOf(", OnFirstClick", StringComparison.Ordinal)];
        Assert.Equal(Hub(soak.HandlersAtFirstStart), Hub(soak.HandlersAtLastStart));
        Assert.True(soak.MaxObjectsAtStart < 2000, $"objects at a level start: {soak.MaxObjectsAtStart}");
    }
}
