using RicochetRun.Desktop.Tools;

namespace RicochetRun.Desktop.Tests.Behavior;

public class LevelsCommandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("levels-check-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string[] Lines, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(["levels", "check", .. args], _ => throw new InvalidOperationException("the game must not start"), output, error);
        return (code, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    private string Shipped(string name) => Path.Combine(AppContext.BaseDirectory, "Levels", name);

    private string Write(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void NoFiles_ChecksTheShippedLevels_AndPasses()
    {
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
        var twoErrors = Write("two.json", good.Replace("\"width\": 8", "\"width\": -8").Replace("\"followers\": 0", "\"followers\": \"none\""));
        var syntax = Write("syntax.json", "{\n  \"track\": {\n}");
        var fine = Write("fine.json", good);

        var (code, lines, _) = Run(fine, twoErrors, syntax);

        Assert.Equal(LevelsCommand.Invalid, code);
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
        Assert.StartsWith("absent.json:0: cannot be read", Assert.Single(lines));
    }
}
