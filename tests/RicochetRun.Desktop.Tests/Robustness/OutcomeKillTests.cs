using RicochetRun.Desktop.Tests.Window;
using RicochetRun.Desktop.Tools;
using RicochetRun.Platform.Storage;
using Xunit.Abstractions;

namespace RicochetRun.Desktop.Tests.Robustness;

/// <summary>
/// The program killed with SIGKILL around the end of a level, a few times (`ricochet kill-test` does a hundred):
/// after each kill the next launch starts the right level and the analytics store holds each attempt's outcome once.
/// </summary>
public sealed class OutcomeKillTests(ITestOutputHelper output)
{
    private const int Kills = 6;

    [Fact]
    public void AfterEachKill_TheNextLaunchIsAtTheRightLevel_AndTheStoreIsConsistent()
    {
        var dir = DataDirectory.CreateTemporary("ricochet-kill");
        try
        {
            var progress = new StringWriter();
            var tally = new OutcomeKillRun("dotnet", [ProgramRunner.ProgramPath], dir.Path, seed: 11).Run(Kills, progress);
            output.WriteLine(progress.ToString());
            output.WriteLine(tally.ToString());

            Assert.Equal(Kills, tally.Kills);
            Assert.Empty(tally.Faults);
            // The rounds are there to test the end of a level: most must have come after an outcome was kept.
            Assert.True(tally.OnTheEndPanel + tally.AfterThePress >= Kills / 2, tally.ToString());
        }
        finally
        {
            Directory.Delete(dir.Path, recursive: true);
        }
    }
}
