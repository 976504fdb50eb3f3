using RicochetRun.Game.Levels;

namespace RicochetRun.Game.Tests.Levels.Robustness;

public class LevelFuzzTests
{
    private static readonly string[] Garbage = ["{", "}", "[", "]", ",", ":", "\"", "-", "1e999", "null", "true", "\"x\"", "0.0.1", "\\u0000", "\"\\uD800\"", "//", "/*", "\n"];

    /// <summary>One random edit of the kind a slip of the hand makes: a character gone, a line doubled or dropped, a token swapped.</summary>
    private static string Mutate(string text, Random rng)
    {
        int at = rng.Next(text.Length);
        switch (rng.Next(6))
        {
            case 0: return text.Remove(at, 1);
            case 1: return text.Insert(at, Garbage[rng.Next(Garbage.Length)]);
            case 2:
                var lines = text.Split('\n').ToList();
                int l = rng.Next(lines.Count);
                if (rng.Next(2) == 0) lines.RemoveAt(l); else lines.Insert(l, lines[l]);
                return string.Join('\n', lines);
            case 3: return text[..at] + text[rng.Next(text.Length)..];
            case 4: return char.IsDigit(text[at]) ? text.Remove(at, 1).Insert(at, "-") : text.Remove(at, 1).Insert(at, rng.Next(10).ToString());
            default: return text.Remove(at, 1).Insert(at, ((char)rng.Next(32, 0x3000)).ToString());
        }
    }

    /// <summary>One digit changed: the slip that most often leaves a level valid, with a value nobody tried.</summary>
    private static string DigitSlip(string text, Random rng)
    {
        int at;
        do at = rng.Next(text.Length); while (!char.IsDigit(text[at]));
        return text.Remove(at, 1).Insert(at, rng.Next(10).ToString());
    }

    [Fact]
    public void AThousandMutations_OfTheShippedFiles_EachGiveAValidLevelOrClearErrors()
    {
        var files = LevelLibrary.ShippedFiles().Select(f => (Name: Path.GetFileName(f), Text: File.ReadAllText(f))).ToList();
        Assert.NotEmpty(files);
        var rng = new Random(1234);
        int broken = 0;
        for (int i = 0; i < 1000; i++)
        {
            var (name, original) = files[i % files.Count];
            string text = original;
            for (int k = rng.Next(1, 4); k > 0; k--) text = Mutate(text, rng);
            int lineCount = text.Split('\n').Length;

            var result = LevelReader.Parse(text, name);

            Assert.True(result.IsValid != (result.Errors.Count > 0), $"mutation {i}: valid and errors at once");
            if (result.IsValid) continue;
            broken++;
            foreach (var e in result.Errors)
            {
                Assert.Equal(name, e.File);
                Assert.InRange(e.Line, 1, lineCount);
                Assert.True(e.Message.Contains("expected", StringComparison.OrdinalIgnoreCase), $"mutation {i}: {e}");
            }
        }
        // Most slips break a file; a fuzz that never breaks one tests nothing.
        Assert.InRange(broken, 500, 1000);
    }

    [Fact]
    public void ValidMutations_BuildTheirSceneAndPlay_WithoutAnError()
    {
        var files = LevelLibrary.ShippedFiles().Select(File.ReadAllText).ToList();
        var dir = Directory.CreateTempSubdirectory("level-mutants-").FullName;
        var rng = new Random(99);
        int played = 0;
        try
        {
            for (int i = 0; i < 400 && played < 30; i++)
            {
                string text = DigitSlip(files[i % files.Count], rng);
                if (!LevelReader.Parse(text, "mutant.json").IsValid) continue;
                var path = Path.Combine(dir, "mutant.json");
                File.WriteAllText(path, text);
                var w = new GameWorld(GameBuild.CreateBuildList([path])).Started(SceneSystem.FirstGameSceneIndex);
                w.Engine.RunFrame(GameWorld.Frame, ScriptedInput.Press(270, 300));
                for (int f = 0; f < 120; f++) w.Engine.RunFrame(GameWorld.Frame, ScriptedInput.Hold(270, 300, f % 40 < 20 ? 60 : -60));
                Assert.True(PlayerMovementHoldExample.Instance!._isMoving);
                Assert.Empty(w.Errors);
                w.Engine.Quit();
                played++;
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        Assert.Equal(30, played);
    }

    [Fact]
    public void DeeplyNestedFile_IsASyntaxError_NotAStackOverflow()
    {
        var text = new string('[', 10000) + new string(']', 10000);
        var e = Assert.Single(LevelReader.Parse(text, "deep.json").Errors);
        Assert.StartsWith("deep.json:1: not valid JSON", e.ToString());
    }
}
