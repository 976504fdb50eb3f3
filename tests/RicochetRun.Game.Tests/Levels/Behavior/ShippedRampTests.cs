using RicochetRun.Game.Levels;
using RicochetRun.Game.Rating;

namespace RicochetRun.Game.Tests.Levels.Behavior;

/// <summary>The shipped levels as the bots rate them: a ramp of difficulty, each level won by the autoplay bot and lost by the careless one.</summary>
public class ShippedRampTests
{
    /// <summary>How much a level may rate below the one before it.</summary>
    public const double RampTolerance = 0.05;

    /// <summary>How much harder the last level must rate than the first.</summary>
    public const double LeastRise = 0.4;

    private const int HumanSeeds = 6, BotSeeds = 2;

    [Fact]
    public void Difficulty_RisesFromTheFirstLevelToTheLast_AndEachLevelIsWonByTheAutoplayBot_AndLostByTheCarelessOne()
    {
        var levels = LevelLibrary.ShippedFiles().Select(f => new LevelRater.Entry(Path.GetFileName(f), LevelReader.ReadFile(f).Level!)).ToList();
        Assert.Equal(10, levels.Count);

        var human = LevelRater.Rate(levels, HumanSeeds, bots: [RatingBot.HumanLike]);
        var bots = LevelRater.Rate(levels, BotSeeds, bots: [RatingBot.Autoplay, RatingBot.Careless]);

        var d = human.Select(r => r.Difficulty).ToList();
        string table = string.Join(", ", d.Select((x, i) => $"{levels[i].Name} {x:F2}"));
        for (int i = 0; i < levels.Count; i++)
        {
            Assert.True(bots[i].Bots[RatingBot.Autoplay].WinRate == 1.0, $"{levels[i].Name}: the autoplay bot lost a game");
            Assert.True(bots[i].Bots[RatingBot.Careless].WinRate == 0.0, $"{levels[i].Name}: the careless bot won a game");
            Assert.True(human[i].Bots[RatingBot.HumanLike].Errors + bots[i].Bots.Values.Sum(b => b.Errors) == 0, $"{levels[i].Name}: errors were logged");
            if (i > 0) Assert.True(d[i] >= d[i - 1] - RampTolerance, $"{levels[i].Name} is easier than the level before it: {table}");
        }
        Assert.True(d[^1] - d[0] >= LeastRise, $"the last level is not {LeastRise} harder than the first: {table}");
    }
}
