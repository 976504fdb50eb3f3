/*
 * Drives the "levels" commands (check, rate and generate) through CommandLine.Run, as a user would
 * type them, and looks at the exit code, the output and the error text. Two helpers wrap the call:
 * Run is for "levels check" and splits the output into lines, Levels takes any subcommand and
 * returns the text as it is. Both pass a game callback that throws, as these commands must finish
 * without starting the game. Test files are made from a shipped level, with edits where errors are
 * wanted, in a temporary directory deleted by Dispose.
 */
using RicochetRun.Desktop.Tools;

namespace RicochetRun.Desktop.Tests.Behavior;

public sealed class LevelsCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("levels-check-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string[] Lines, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(["levels", "check", .. args], _ => throw new InvalidOperationException("the game must not start"), output, error);
        // Empty entries are dropped, so the newline after the last message does not count as a
        // line and a silent check gives an empty array.
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    /// <summary>
    /// Shipped levels are looked up beside the test binaries, so the build has to place them there.
    /// </summary>
    private static string Shipped(string name) => Path.Combine(AppContext.BaseDirectory, "Levels", name);

    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void NoFiles_ChecksTheShippedLevels_AndPasses()
    {
        // Without this, a missing level folder could look like a check that found nothing wrong.
        Assert.True(File.Exists(Shipped("level01.json")));
        var (code, lines, error) = Run();
        Assert.Equal(0, code);
        Assert.Empty(lines);
        Assert.Empty(error);
    }

    [Fact]
    public void BrokenFiles_PrintOneLinePerError_AndExitWithOne_WhileValidOnesStaySilent()
    {
        var good = File.ReadAllText(Shipped("level01.json"));
        // Both edits match the exact text of level01.json, spacing included. If that text changes,
        // Replace does nothing and the expected errors go missing.
        var twoErrors = Write("two.json", good.Replace("\"width\": 8", "\"width\": -8").Replace("\"followers\": 0", "\"followers\": \"none\""));
        var syntax = Write("syntax.json", "{\n  \"track\": {\n}");
        var fine = Write("fine.json", good);

        var (code, lines, _) = Run(fine, twoErrors, syntax);

        Assert.Equal(LevelsCommand.Invalid, code);
        // Two errors from two.json and one from syntax.json, in the order the files were given;
        // fine.json comes first and adds nothing.
        Assert.Equal(3, lines.Length);
        Assert.Matches(@"^two\.json:3: track\.width: expected a number above 0 and at most 100, found -8$", lines[0]);
        Assert.StartsWith("two.json:", lines[1]);
        Assert.Contains("followers: expected a whole number from 0 to 60, found a string", lines[1]);
        Assert.StartsWith("syntax.json:3: not valid JSON", lines[2]);
    }

    [Fact]
    public void MissingFile_IsAnError_NotACrash()
    {
        var (code, lines, _) = Run(Path.Combine(_dir, "absent.json"));
        Assert.Equal(LevelsCommand.Invalid, code);
        // There is no text to point into, so the line number is 0.
        Assert.StartsWith("absent.json:0: cannot be read", Assert.Single(lines));
    }

    private static (int Code, string Output, string Error) Levels(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(["levels", .. args], _ => throw new InvalidOperationException("the game must not start"), output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void Rate_PrintsEachBotsFigures_AsATableOrAsJson_AndRefusesAFileThatDoesNotCheck()
    {
        var file = Write("short.json", File.ReadAllText(Shipped("level01.json")));
        var broken = Write("broken.json", File.ReadAllText(Shipped("level01.json")).Replace("\"width\": 8", "\"width\": -8"));

        // One level, one seed and three bots make the "3 games" expected below. That summary goes
        // to the error stream, which keeps the output of the --json run parseable.
        var (code, table, timing) = Levels("rate", file, "--seeds", "1");
        var (jsonCode, json, _) = Levels("rate", file, "--seeds", "1", "--json");
        // A valid file comes before the broken one, to show that one bad file holds back the whole
        // table: no "|" may be printed.
        var (brokenCode, brokenOut, _) = Levels("rate", file, broken, "--seeds", "1");

        Assert.Equal((0, 0), (code, jsonCode));
        Assert.Contains("| short.json |", table);
        foreach (var bot in new[] { "autoplay", "careless", "human-like" }) Assert.Contains($"| {bot} |", table);
        Assert.Contains("3 games", timing);
        using var doc = System.Text.Json.JsonDocument.Parse(json);
        var level = doc.RootElement.GetProperty("levels")[0];
        Assert.Equal("short.json", level.GetProperty("level").GetString());
        Assert.InRange(level.GetProperty("difficulty").GetDouble(), 0, 1);
        // With a single seed a win rate is either 0 or 1, so exact comparison works: autoplay wins
        // its game and careless loses it.
        Assert.Equal(1.0, level.GetProperty("bots").GetProperty("autoplay").GetProperty("winRate").GetDouble());
        Assert.Equal(0.0, level.GetProperty("bots").GetProperty("careless").GetProperty("winRate").GetDouble());
        Assert.Equal(LevelsCommand.Invalid, brokenCode);
        Assert.Contains("broken.json:3: track.width", brokenOut);
        Assert.DoesNotContain("|", brokenOut);
    }

    [Fact]
    public void Generate_WritesALevelThatPassesTheCheck_AndSaysHowItRated()
    {
        var file = Path.Combine(_dir, "level11.json");

        var (code, printed, said) = Levels("generate", "--difficulty", "0.2", "--seed", "3", "--seeds", "2", "--out", file);

        Assert.Equal(0, code);
        Assert.Empty(printed);
        // The rating is reported on the error stream, and the output stays empty because the level
        // goes to the --out file.
        Assert.Matches(@"level11\.json: rated 0\.[0-9]+ for 0\.20 with 2 seeds", said);
        // The generated file goes through the same check as a handwritten one.
        Assert.Equal(0, Run(file).Code);
    }
}
