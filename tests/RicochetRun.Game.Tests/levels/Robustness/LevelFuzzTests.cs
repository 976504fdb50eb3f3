/*
 * Damages the shipped level files at random and checks that the reader answers each damaged text
 * with either a valid level or usable errors. Mutate makes one edit; the main test stacks one to
 * three of them on a file, parses the result and inspects every error's file name, line and
 * wording. A separate test covers extreme nesting.
 */
using RicochetRun.Game.Levels;

namespace RicochetRun.Game.Tests.levels.Robustness;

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
            // Joins a head and a tail cut at unrelated places. With "abcdef", cuts at 2 and 4 drop
            // the middle and give "abef", while 4 and 2 repeat it and give "abcdcdef".
            case 3: return text[..at] + text[rng.Next(text.Length)..];
            case 4: return char.IsDigit(text[at]) ? text.Remove(at, 1).Insert(at, "-") : text.Remove(at, 1).Insert(at, rng.Next(10).ToString());
            default: return text.Remove(at, 1).Insert(at, ((char)rng.Next(32, 0x3000)).ToString());
        }
    }

    [Fact]
    public void AThousandMutations_OfTheShippedFiles_EachGiveAValidLevelOrClearErrors()
    {
        var files = LevelLibrary.ShippedFiles().Select(f => (Name: Path.GetFileName(f), Text: File.ReadAllText(f))).ToList();
        Assert.NotEmpty(files);
        // The fixed seed makes a reported mutation number repeatable, as long as the order of the
        // random calls stays the same.
        var rng = new Random(1234);
        int broken = 0;
        for (int i = 0; i < 1000; i++)
        {
            var (name, original) = files[i % files.Count];
            string text = original;
            // The upper bound is exclusive, so this makes one, two or three edits.
            for (int k = rng.Next(1, 4); k > 0; k--) text = Mutate(text, rng);
            // Counted after the edits, since error lines refer to the damaged text, which may have
            // gained or lost lines.
            int lineCount = text.Split('\n').Length;

            var result = LevelReader.Parse(text, name);

            // Exactly one of the two must hold, so an invalid result without any error fails here
            // too.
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
    public void DeeplyNestedFile_IsASyntaxError_NotAStackOverflow()
    {
        var text = new string('[', 10000) + new string(']', 10000);
        var e = Assert.Single(LevelReader.Parse(text, "deep.json").Errors);
        Assert.StartsWith("deep.json:1: not valid JSON", e.ToString());
    }
}
