/*
 * Checks level reading by taking one valid fixture text and damaging it with string replacements.
 * The untouched fixture must carry its values through, while a damaged one must give errors that
 * name the file, line and field. LevelFixture.LineOf finds the expected line from a fragment of
 * the undamaged text, so the fixture can gain or lose lines without line numbers being edited
 * here. The last tests cover input that is no level at all and a file that does not exist.
 */
using RicochetRun.Game.Levels;

namespace RicochetRun.Game.Tests.Levels.Behavior;

public class LevelReaderTests
{
    [Fact]
    public void Fixture_Reads_WithEveryAuthoredValueCarried()
    {
        var result = LevelFixture.Read(LevelFixture.Text);
        Assert.Empty(result.Errors);
        var level = result.Level!;
        Assert.Equal(new LevelFile.TrackValues(60f, 8f), level.Track);
        Assert.Equal(1.5f, level.Runner.mobileSensivity);
        Assert.Equal(0.015f, level.Runner._borderClampConstant);
        Assert.Equal(0.01f, level.Runner._shieldEfectScaleConstant);
        Assert.Equal(3, level.Followers);
        Assert.Equal(6, level.Objects.Count);

        // IsType accepts the exact type only, so a burst shooter read as a plain shooter, or the
        // reverse, fails here.
        var single = Assert.IsType<LevelFile.ShooterValues>(level.Objects[0]);
        Assert.Equal((0.5f, 30f, 0.9f, 22f, 1), (single.X, single.Z, single._fireRate, single._activateDistance, single.health));
        var burst = Assert.IsType<LevelFile.BurstShooterValues>(level.Objects[1]);
        Assert.Equal((3, 0.2f, 1f, 2f, 2), (burst._burstCount, burst._burstFireTime, burst._burstWaitTime, burst._deadTime, burst.health));
        Assert.Equal(new LevelFile.BulletValues(14f, 1, 5f, 1), burst.Bullet);
        var wall = Assert.IsType<LevelFile.BreakableWallValues>(level.Objects[3]);
        Assert.Equal((4, 3), (wall.Columns, wall.Rows));

        Assert.Equal(60f, level.Finish.Z);
        Assert.Equal(1.5f, level.Finish._winUITimer);
        Assert.Equal(["2X", "4X", "6X", "8X", "10X", "12X"], level.Finish.Houses.Select(h => h.Label));
    }

    /// <summary>
    /// The edits work on raw text, so each text to find has to match the fixture character for
    /// character, spaces and line breaks included. The line fragment must come from a line whose
    /// number the edit leaves alone. Where a whole line is removed there is none of its own to
    /// report, so the error is expected on the line of its container: a missing _fireRate on the
    /// shooter's "kind" line, a missing house on the "finish" line.
    /// </summary>
    public static TheoryData<string, string, string, string, string> BrokenFiles => new()
    {
        // case, text to find, what replaces it, line holding the fault (by a fragment of the original), expected "field: message" start
        { "missing field", "      \"_fireRate\": 0.9,\n", "", "\"kind\": \"shooter\"", "objects[0]._fireRate: missing; expected a number above 0" },
        { "wrong type", "\"_deadTime\": 3,", "\"_deadTime\": \"three\",", "\"_deadTime\": 3,", "objects[0]._deadTime: expected a number from 0 to 60, found a string" },
        { "whole number", "\"_burstCount\": 3,", "\"_burstCount\": 2.5,", "\"_burstCount\": 3,", "objects[1]._burstCount: expected a whole number from 0 to 50, found 2.5" },
        { "unknown kind", "\"kind\": \"burstShooter\"", "\"kind\": \"sniper\"", "\"kind\": \"burstShooter\"", "objects[1].kind: unknown object kind \"sniper\"; expected one of: shooter, burstShooter" },
        { "duplicate house", "{ \"z\": 84, \"label\": \"6X\" }", "{ \"z\": 77, \"label\": \"6X\" }", "\"label\": \"6X\"", "finish.houses[2].z: duplicate house: finish.houses[1] (line " },
        { "negative length", "\"length\": 60,", "\"length\": -60,", "\"length\": 60,", "track.length: expected a number above 0, found -60" },
        { "unknown field", "\"_fireRate\": 0.9,", "\"fireRate\": 0.9,", "\"_fireRate\": 0.9,", "objects[0].fireRate: unknown field; expected one of: kind, x, z, _fireRate" },
        { "field twice", "\"followers\": 3,", "\"followers\": 3, \"followers\": 4,", "\"followers\": 3,", "followers: given twice (first on line " },
        { "bad label", "\"label\": \"10X\"", "\"label\": \"X10\"", "\"label\": \"10X\"", "finish.houses[4].label: expected a number followed by one character, such as \"12X\", found \"X10\"" },
        { "house before line", "{ \"z\": 70, \"label\": \"2X\" }", "{ \"z\": 55, \"label\": \"2X\" }", "\"label\": \"2X\"", "finish.houses[0].z: expected a house past the finish line (z above 60), found 55" },
        { "too few houses", "      { \"z\": 105, \"label\": \"12X\" }\n", "", "\"finish\"", "finish.houses: expected at least 6 houses, found 5" },
        { "object past finish", "\"kind\": \"civilian\", \"x\": 0.4, \"z\": 12", "\"kind\": \"civilian\", \"x\": 0.4, \"z\": 64", "\"kind\": \"civilian\"", "objects[4].z: expected a z from 0 (the start) to before the finish line (60), found 64" },
        { "object off the track", "\"kind\": \"sideWall\", \"x\": 3.8", "\"kind\": \"sideWall\", \"x\": 4.5", "\"kind\": \"sideWall\"", "objects[2].x: expected an x on the track, from -4 to 4, found 4.5" },
        { "band wider than track", "\"borderClampValue\": 3,", "\"borderClampValue\": 5,", "\"runner\"", "runner.borderClampValue: expected at most half the track's width (4), found 5" },
        { "syntax", "\"width\": 8", "\"width\": 8,,", "\"width\": 8", "not valid JSON: " },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void BrokenFile_NamesTheFileLineAndField_AndWhatWasExpected(string @case, string find, string replace, string lineOf, string expected)
    {
        // Replace returns the text unchanged when nothing matches, so this makes an outdated case
        // fail on its own search text instead of on a level that unexpectedly reads as valid.
        Assert.Contains(find, LevelFixture.Text);
        var result = LevelFixture.Read(LevelFixture.Text.Replace(find, replace));
        Assert.False(result.IsValid, @case);
        // A file with any error yields no level, so callers cannot go on with a half-read one.
        Assert.Null(result.Level);
        int line = LevelFixture.LineOf(lineOf);
        string prefix = $"{LevelFixture.FileName}:{line}: ";
        // Matching only the start lets a case stop where the message goes on to something
        // variable, such as "(line ". Other errors may stand beside the expected one, since one
        // edit can break two rules: renaming _fireRate to fireRate adds an unknown field and also
        // takes away a required one.
        Assert.Contains(result.Errors, e => e.ToString().StartsWith(prefix + expected, StringComparison.Ordinal));
    }

    [Fact]
    public void SeveralMistakes_AreAllReported_EachOnItsOwnLine()
    {
        // Each replacement keeps its line count, so lines looked up in the original text still
        // hold. The health text must occur only once in the fixture, because Replace changes every
        // match and the list below allows a single health error.
        var text = LevelFixture.Text.Replace("\"width\": 8", "\"width\": true").Replace("\"health\": 1,", "\"health\": 0,").Replace("\"kind\": \"civilian\"", "\"kind\": 7");
        var errors = LevelFixture.Read(text).Errors.Select(e => (e.Line, e.Field)).ToList();
        // Comparing whole lists fixes the number of errors and their order, from the top of the
        // file down, so an extra follow-on error fails the test too.
        Assert.Equal(
            [(LevelFixture.LineOf("\"width\": 8"), "track.width"), (LevelFixture.LineOf("\"health\": 1,"), "objects[0].health"), (LevelFixture.LineOf("\"kind\": \"civilian\""), "objects[4].kind")],
            errors);
    }

    /// <summary>The fixture's shooters and burst shooter, with copies of its shooter added to reach a count of both kinds.</summary>
    [Theory]
    [InlineData(LevelChecker.MaxShooters, true)]
    [InlineData(LevelChecker.MaxShooters + 1, false)]
    public void ShootersBeyondTheBound_AreRejected(int shooters, bool accepted)
    {
        var text = LevelFixture.Text;
        // The fixture's own shooters count towards the bound, so only the difference is added: for
        // a total of 10 with 2 already there, 8 copies go in.
        int own = LevelFixture.Read(text).Level!.Objects.Count(o => o is LevelFile.ShooterValues);
        var copy = "{ \"kind\": \"shooter\", \"x\": 0.5, \"z\": 30, \"_fireRate\": 0.9, \"_activateDistance\": 22, \"_checkDistanceTime\": 0.25, \"_deadTime\": 3, \"health\": 1, \"bullet\": { \"_bulletSpeed\": 12, \"_damage\": 1, \"_lifeTime\": 6, \"health\": 2 } },\n";
        // The copies go in at the head of the list, and each ends with a comma, so the fixture's
        // first object can follow the last of them. Repeat throws on a negative count, so the
        // fixture may not hold more shooters than the total asked for.
        text = text.Replace("\"objects\": [", "\"objects\": [\n" + string.Concat(Enumerable.Repeat(copy, shooters - own)));

        var errors = LevelFixture.Read(text).Errors;

        // The bound is reported on the list as a whole, under the field "objects"; a fault in a
        // single shooter would carry an index, such as objects[0].health.
        Assert.Equal(accepted, !errors.Any(e => e.Field == "objects"));
        if (!accepted) Assert.Contains(errors, e => e.ToString().Contains($"expected at most {LevelChecker.MaxShooters} shooters", StringComparison.Ordinal));
    }

    /// <summary>
    /// In the first case nobody is left to run, as the followers are set to 0 and the civilian is
    /// removed. In the second, 12 followers would just fit the houses, and the one civilian who can
    /// join makes 13.
    /// </summary>
    [Theory]
    [InlineData("\"followers\": 3,", "\"followers\": 0,", "{ \"kind\": \"civilian\", \"x\": 0.4, \"z\": 12 },", "", "followers: expected at least one follower or civilian")]
    [InlineData("\"followers\": 3,", "\"followers\": 12,", "", "", "finish.houses: room for 12 followers, but the level can bring 13 (12 followers and 1 civilians)")]
    public void ALevelThatCannotEnd_EitherWay_IsRejected(string find, string replace, string find2, string replace2, string expected)
    {
        var text = LevelFixture.Text.Replace(find, replace);
        // An empty search text means the case has one edit only; the check is needed because
        // string.Replace throws on an empty old value.
        if (find2.Length > 0) text = text.Replace(find2, replace2);
        var errors = LevelFixture.Read(text).Errors;
        Assert.Contains(errors, e => e.ToString().Contains(expected, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("", 1, "the file is empty; expected an object")]
    [InlineData("[1, 2]", 1, "expected an object holding the level, found a list")]
    [InlineData("{}\n{}", 2, "not valid JSON: '{' is invalid after a single JSON value. Expected end of data")]
    public void NotALevelAtAll_SaysSo(string text, int line, string message)
    {
        var e = Assert.Single(LevelFixture.Read(text).Errors);
        // The message follows the line number directly, with no field name between them, because
        // the fault belongs to the text as a whole.
        Assert.Equal($"{LevelFixture.FileName}:{line}: {message}", e.ToString());
    }

    [Fact]
    public void MissingFile_IsAnErrorNamingIt_NotAnException()
    {
        // The fresh Guid makes sure that the folder itself is absent, so this covers a missing
        // directory and not just a missing file.
        var result = LevelReader.ReadFile(Path.Combine(Path.GetTempPath(), "no-such-dir-" + Guid.NewGuid(), "level99.json"));
        var e = Assert.Single(result.Errors);
        Assert.StartsWith("level99.json:0: cannot be read", e.ToString());
    }
}
