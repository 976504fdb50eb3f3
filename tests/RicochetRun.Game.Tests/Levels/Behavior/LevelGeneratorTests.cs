/*
 * Tests the level generator at two depths: Layout, which turns an intensity and a seed into a
 * level, and Generate, which takes a wanted difficulty and returns a level text with its rating.
 * Layouts pass through the writer and the reader, so the file format is checked along with the
 * content. Generated levels are read back and rated again, and one is played to a win and to a
 * loss from a temporary folder.
 */
using RicochetRun.Game.Levels;
using RicochetRun.Game.Rating;
using RicochetRun.Tests;

namespace RicochetRun.Game.Tests.Levels.Behavior;

public class LevelGeneratorTests
{
    /// <summary>Rating seeds for the generator here: few, so that the search stays quick; the rating is checked with the same ones.</summary>
    private const int Seeds = 3;

    /// <summary>
    /// Goes past 1 to the generator's own upper bound, so the rules are held at the extreme as well
    /// as at the quarter steps.
    /// </summary>
    public static TheoryData<double> Intensities => [0, 0.25, 0.5, 0.75, 1, LevelGenerator.MaxIntensity];

    [Theory]
    [MemberData(nameof(Intensities))]
    public void ALayout_PassesTheChecker_AndFollowsTheShippedLevelsRules_AndTheSameSeedGivesTheSameFile(double t)
    {
        // A negative seed is included because a seed may be any int, not only a positive count.
        foreach (int seed in new[] { 1, 2, -77 })
        {
            var level = LevelGenerator.Layout(t, seed, "layout");
            string text = LevelWriter.Write(level);
            var read = LevelReader.Parse(text, "layout.json");

            Assert.True(read.IsValid, string.Join("\n", read.Errors));
            Assert.Equal(text, LevelWriter.Write(read.Level!)); // what is written reads back as the same level
            Assert.Equal(text, LevelWriter.Write(LevelGenerator.Layout(t, seed, "layout")));
            // A careless run straight down the middle must reach the houses alone.
            Assert.Equal(0, level.Followers);
            // The absolute value keeps both sides of the track clear: with a minimum of 2, a
            // civilian may stand at x -2 or 2 but not at -1.5.
            Assert.All(level.Objects.OfType<LevelFile.CivilianValues>(), c => Assert.True(MathF.Abs(c.X) >= LevelGenerator.CivilianMinX, $"civilian at x {c.X}"));
            Assert.Contains(level.Objects, o => o is LevelFile.ShooterValues);
        }
        // Without this, a generator that ignored its seed would still pass the same-seed check in
        // the loop.
        Assert.NotEqual(LevelWriter.Write(LevelGenerator.Layout(t, 1, "layout")), LevelWriter.Write(LevelGenerator.Layout(t, 2, "layout")));
    }

    [Fact]
    public void ALayout_GrowsHarderWithItsIntensity_AsTheShippedLevelsDo()
    {
        var easy = LevelGenerator.Layout(0, 5, "easy");
        var hard = LevelGenerator.Layout(1, 5, "hard");
        int Shooters(LevelFile l) => l.Objects.Count(o => o is LevelFile.ShooterValues);
        int Help(LevelFile l) => l.Objects.Count(o => o is LevelFile.ShieldPieceValues or LevelFile.CivilianValues);

        Assert.True(Shooters(hard) >= 3 * Shooters(easy));
        // Doubling the hard count avoids integer division: 10 helpful objects in the easy layout
        // allow at most 5 in the hard one.
        Assert.True(Help(hard) * 2 <= Help(easy));
        Assert.True(hard.Runner.borderClampValue < easy.Runner.borderClampValue);
        Assert.True(hard.Track.Length > easy.Track.Length);
    }

    public static TheoryData<double, int> Wanted => new() { { 0.15, 3 }, { 0.3, 8 }, { 0.45, 4 } };

    [Theory]
    [MemberData(nameof(Wanted))]
    public void AGeneratedLevel_PassesTheChecker_AndRatesNearItsTarget(double difficulty, int seed)
    {
        var result = LevelGenerator.Generate(difficulty, seed, Seeds);

        var read = LevelReader.Parse(result.Text, "generated.json");
        Assert.True(read.IsValid, string.Join("\n", read.Errors));
        var rating = LevelRater.Rate([new LevelRater.Entry("generated", read.Level!)], Seeds)[0];
        Assert.InRange(rating.Difficulty, difficulty - LevelGenerator.Tolerance, difficulty + LevelGenerator.Tolerance);
        // Exact equality on a double works only because rating is repeatable for the same level
        // and seed count.
        Assert.Equal(result.Chosen.Rated, rating.Difficulty);
        Assert.Equal(1.0, rating.Bots[RatingBot.Autoplay].WinRate);
        Assert.Equal(0.0, rating.Bots[RatingBot.Careless].WinRate);
        Assert.True(result.Met(difficulty));
    }

    [Fact]
    public void GeneratingTwice_GivesTheSameFile_AndItPlaysInTheLevelsFolderLikeAShippedLevel()
    {
        var first = LevelGenerator.Generate(0.3, 11, Seeds);
        var second = LevelGenerator.Generate(0.3, 11, Seeds);
        Assert.Equal(first.Text, second.Text);

        using var dir = new TempDirectory("ricochet-generated");
        File.WriteAllText(dir["level01.json"], first.Text);
        var files = LevelLibrary.FilesIn(dir.Path);
        // The block disposes the winning player before the losing one starts, because the game's
        // singletons are static and two live games would share them.
        using (var won = new LevelPlayer(1, files))
        {
            Assert.True(won.Play(careless: false), $"ended {won.Won?.ToString() ?? "undecided"}");
            Assert.True(won.PressNextLevel());
            Assert.Empty(won.World.Errors);
        }
        using var lost = new LevelPlayer(1, files);
        lost.Play(careless: true);
        // Won is nullable, and Assert.False also fails on null, so a run that ends undecided does
        // not pass as a loss.
        Assert.False(lost.Won);
    }
}
