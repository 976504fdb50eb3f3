/*
 * Damages the shipped level files at random and checks that the reader either accepts the result
 * or explains what is wrong with it. A generator draws a Mutant, which is only a file index and a
 * few slips; its text is made by Apply, one slip after another. One test parses mutants with one
 * to three slips of mixed kinds, and another changes single digits and plays the levels that stay
 * valid. Seeds are fixed, so a failure can be repeated. The last test feeds the reader extreme
 * nesting instead.
 */
using System.Globalization;
using CsCheck;
using RicochetRun.Game.Levels;

namespace RicochetRun.Game.Tests.Levels.Robustness;

public class LevelFuzzTests
{
    /// <summary>
    /// A slip picks a token by Other modulo the length, so adding or reordering tokens changes what
    /// the fixed seeds produce.
    /// </summary>
    private static readonly string[] Garbage = ["{", "}", "[", "]", ",", ":", "\"", "-", "1e999", "null", "true", "\"x\"", "0.0.1", "\\u0000", "\"\\uD800\"", "//", "/*", "\n"];

    /// <summary>
    /// Must stay above the generators: static fields are initialised in the order they are written,
    /// and both generators read Shipped.Count.
    /// </summary>
    private static readonly List<(string Name, string Text)> Shipped =
        [.. LevelLibrary.ShippedFiles().Select(f => (Path.GetFileName(f), File.ReadAllText(f)))];

    /// <summary>The kinds of slip a hand makes in a level file; <see cref="SlipKind.Digit"/> is the one that most often leaves it valid.</summary>
    public enum SlipKind { DropChar, InsertToken, DropLine, DoubleLine, Splice, SignOrDigit, OtherChar, Digit }

    /// <summary>
    /// One slip. <see cref="At"/> and <see cref="Other"/> are taken modulo what they index when the slip is made
    /// (the text, its lines, its digits, the garbage tokens), so that every draw is a slip and a smaller draw a
    /// simpler one.
    /// </summary>
    public readonly record struct Slip(SlipKind Kind, int At, int Other);

    /// <summary>
    /// Keeps only the recipe, not the damaged text, so that a failing case can be shrunk and
    /// printed as a short list of slips.
    /// </summary>
    public readonly record struct Mutant(int File, Slip[] Slips)
    {
        public string Name => Shipped[File].Name;

        /// <summary>
        /// Built anew on each read, which is why the tests keep it in a local.
        /// </summary>
        public string Text => Apply(Shipped[File].Text, Slips, null);

        /// <summary>
        /// Replays the slips with a list to collect notes. Each line number refers to the text as
        /// the earlier slips left it, not to the shipped file.
        /// </summary>
        public override string ToString()
        {
            var notes = new List<string>();
            Apply(Shipped[File].Text, Slips, notes);
            return $"{Name}: {string.Join("; ", notes)}";
        }
    }

    /// <summary>
    /// Upper bound of a drawn position, 1,048,576. It has to exceed the length of the level files,
    /// or the modulo would never reach their ends.
    /// </summary>
    private const int Reach = 1 << 20;

    /// <summary>
    /// The range of kinds ends at OtherChar, which leaves out Digit only because Digit is the last
    /// member of the enum. A kind added after it would not be drawn here.
    /// </summary>
    private static readonly Gen<Mutant> Mutants = Gen.Select(
        Gen.Int[0, Shipped.Count - 1],
        Gen.Select(Gen.Int[0, (int)SlipKind.OtherChar], Gen.Int[0, Reach], Gen.Int[0, Reach], (k, at, other) => new Slip((SlipKind)k, at, other)).Array[1, 3],
        (f, slips) => new Mutant(f, slips));

    /// <summary>One digit changed, to a value nobody tried.</summary>
    private static readonly Gen<Mutant> DigitSlips = Gen.Select(
        Gen.Int[0, Shipped.Count - 1], Gen.Int[0, Reach], Gen.Int[0, 9],
        (f, at, digit) => new Mutant(f, [new Slip(SlipKind.Digit, at, digit)]));

    private static string Apply(string text, Slip[] slips, List<string>? notes)
    {
        foreach (var slip in slips) text = Apply(text, slip, notes);
        return text;
    }

    private static string LineOf(string text, int at) => $"line {text.AsSpan(0, at).Count('\n') + 1}";

    /// <summary>
    /// The note is written first because it needs the character that is about to be replaced.
    /// </summary>
    private static string Replace(string text, int at, string with, List<string>? notes)
    {
        notes?.Add($"{LineOf(text, at)}: '{text[at]}' became '{with}'");
        return text.Remove(at, 1).Insert(at, with);
    }

    private static string Apply(string text, Slip slip, List<string>? notes)
    {
        // An earlier slip can leave nothing, for example by dropping the only line, and the modulo
        // below would then divide by zero.
        if (text.Length == 0) return text;
        int at = slip.At % text.Length;
        switch (slip.Kind)
        {
            case SlipKind.DropChar:
                notes?.Add($"{LineOf(text, at)}: '{text[at]}' dropped");
                return text.Remove(at, 1);
            case SlipKind.InsertToken:
                var token = Garbage[slip.Other % Garbage.Length];
                // The line-break token is shown escaped, so that a note stays on one line.
                notes?.Add($"{LineOf(text, at)}: {token.ReplaceLineEndings("\\n")} inserted");
                return text.Insert(at, token);
            case SlipKind.DropLine or SlipKind.DoubleLine:
                var lines = text.Split('\n').ToList();
                // Taken from the raw draw modulo the number of lines, not from the character
                // position, so a short line is as likely to be hit as a long one.
                int l = slip.At % lines.Count;
                notes?.Add($"line {l + 1} {(slip.Kind == SlipKind.DropLine ? "dropped" : "doubled")}");
                if (slip.Kind == SlipKind.DropLine) lines.RemoveAt(l);
                else lines.Insert(l, lines[l]);
                return string.Join('\n', lines);
            case SlipKind.Splice:
                // The text before one point joined to the text from another: a cut when the second point is later,
                // a stretch repeated when it is earlier.
                int from = slip.Other % text.Length;
                // With "abcdef", at 2 and from 4 give "abef", while at 4 and from 2 give
                // "abcdcdef". Equal positions leave the text as it was.
                notes?.Add($"{LineOf(text, at)} spliced to {LineOf(text, from)}");
                return text[..at] + text[from..];
            case SlipKind.SignOrDigit:
                return Replace(text, at, char.IsDigit(text[at]) ? "-" : (slip.Other % 10).ToString(CultureInfo.InvariantCulture), notes);
            case SlipKind.Digit:
                // Collects the positions of the digits, so the draw chooses among digits only: in
                // "a12" a draw of 3 gives 3 % 2 = 1, the second digit. The new digit may equal the
                // old one, and the text is then unchanged.
                var digits = Enumerable.Range(0, text.Length).Where(i => char.IsDigit(text[i])).ToList();
                return digits.Count == 0 ? text : Replace(text, digits[slip.At % digits.Count], (slip.Other % 10).ToString(CultureInfo.InvariantCulture), notes);
            default:
                // Gives characters from the space (32) up to 0x2FFF, which stays clear of the
                // surrogate range, so the text remains well-formed UTF-16.
                return Replace(text, at, ((char)(32 + slip.Other % (0x3000 - 32))).ToString(), notes);
        }
    }

    [Fact]
    public void AThousandMutations_OfTheShippedFiles_EachGiveAValidLevelOrClearErrors()
    {
        Assert.NotEmpty(Shipped);
        int broken = 0;
        Mutants.SampleFixed(mutant =>
        {
            string text = mutant.Text;
            int lineCount = text.Split('\n').Length;

            var result = LevelReader.Parse(text, mutant.Name);

            // Exactly one of the two must hold: a valid result with errors fails, and so does an
            // invalid one without any.
            Assert.True(result.IsValid != (result.Errors.Count > 0), "valid and errors at once");
            if (result.IsValid) return;
            broken++;
            foreach (var e in result.Errors)
            {
                Assert.Equal(mutant.Name, e.File);
                // Measured against the mutant's own line count, since slips can add or remove
                // lines.
                Assert.InRange(e.Line, 1, lineCount);
                Assert.True(e.Message.Contains("expected", StringComparison.OrdinalIgnoreCase), e.ToString());
            }
        }, seed: 1234, count: 1000, print: m => m.ToString());
        // Most slips break a file; a fuzz that never breaks one tests nothing.
        Assert.InRange(broken, 500, 1000);
    }

    [Fact]
    public void ValidMutations_BuildTheirSceneAndPlay_WithoutAnError()
    {
        var dir = Directory.CreateTempSubdirectory("level-mutants-").FullName;
        var path = Path.Combine(dir, "mutant.json");
        int played = 0;
        try
        {
            DigitSlips.SampleFixed(mutant =>
            {
                string text = mutant.Text;
                // Invalid mutants are passed over without counting, because the other fuzz test
                // covers their errors.
                if (!LevelReader.Parse(text, "mutant.json").IsValid) return;
                File.WriteAllText(path, text);
                using var w = new GameWorld(GameBuild.CreateBuildList([path])).Started(SceneSystem.FirstGameSceneIndex);
                w.Engine.RunFrame(GameWorld.Frame, ScriptedInput.Press(270, 300));
                // The third argument swings between 60 and -60 every 20 frames, three full swings
                // in 120 frames, so the runner is steered both ways.
                for (int f = 0; f < 120; f++) w.Engine.RunFrame(GameWorld.Frame, ScriptedInput.Hold(270, 300, f % 40 < 20 ? 60 : -60));
                Assert.True(PlayerMovementHoldExample.Instance!._isMoving);
                Assert.Empty(w.Errors);
                played++;
            }, seed: 99, count: 400, print: m => m.ToString(), enough: () => played == 30, shrinkIterations: 100);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
        // Fails when too few draws left a valid file, so the test cannot pass by skipping them.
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
