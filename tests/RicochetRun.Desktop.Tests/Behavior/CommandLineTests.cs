/*
 * Checks the program's command line and, below it, headless runs of the game. The parsing tests
 * call CommandLine.Run with a callback in place of the game, which records the options, notes that
 * it was called or throws, so no game starts. The later tests call HeadlessHost.Run on a temporary
 * data directory and judge the run by its log entries, stored preferences and analytics rows.
 * Those runs share state only through that directory, so preferences must be written before the
 * run that should read them.
 */
using RicochetRun.Desktop.Hosting;
using RicochetRun.Platform.Logging;
using RicochetRun.Platform.Storage;
using RicochetRun.Tests;

namespace RicochetRun.Desktop.Tests.Behavior;

public class CommandLineTests
{
    /// <summary>
    /// Each row gives the expected message, the command whose help is suggested, then the
    /// arguments. Limits are tried just outside the range, such as 0 for a minimum of 1, and
    /// 99999999999, too large for an int, must get the same wording as text that is no number.
    /// </summary>
    [Theory]
    [InlineData("Unrecognized command or argument '--bogus'.", "ricochet", "--bogus")]
    [InlineData("--frames takes a whole number from 0 to 2147483647, not 'many'.", "ricochet", "--frames", "many")]
    [InlineData("--level takes a whole number from 1 to 2147483647, not '0'.", "ricochet", "--level", "0")]
    [InlineData("--level takes a whole number from 1 to 2147483647, not 'abc'.", "ricochet", "--level", "abc")]
    [InlineData("--level takes a whole number from 1 to 2147483647, not '99999999999'.", "ricochet", "--level", "99999999999")]
    [InlineData("--log-level takes debug, info, warning or error, not 'loud'.", "ricochet", "--log-level", "loud")]
    [InlineData("Unrecognized command or argument '--bogus'.", "ricochet analytics report", "analytics", "report", "--bogus")]
    [InlineData("--levels takes a whole number from 1 to 2147483647, not 'ten'.", "ricochet soak", "soak", "--levels", "ten")]
    [InlineData("--watch needs --level-file FILE: it watches that file.", "ricochet", "--watch")]
    [InlineData("--level-file must name a level file that exists.", "ricochet", "--level-file", "/no/such/level.json")]
    [InlineData("--seeds takes a whole number from 1 to 1000, not '0'.", "ricochet levels rate", "levels", "rate", "--seeds", "0")]
    [InlineData("--difficulty takes a number from 0 to 1, not '1.5'.", "ricochet levels generate", "levels", "generate", "--difficulty", "1.5")]
    public void BadCommandLine_SaysWhatIsWrongInWords_PointsToItsCommandsHelp_AndExitsWithTwo(string message, string command, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        // Set only by the game callback, so it shows whether a bad command line still reached
        // play.
        bool played = false;
        int code = CommandLine.Run(args, _ => { played = true; return 0; }, output, error);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.False(played);
        // Comparing the whole list means exactly two non-empty lines: the reason, then the hint
        // naming the innermost command, such as 'ricochet analytics report'.
        Assert.Equal([message, $"Run '{command} --help' for how to use it."], error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    /// <summary>
    /// For command lines that must end without play: the callback throws if the game would start.
    /// </summary>
    private static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = CommandLine.Run(args, _ => throw new InvalidOperationException("the game must not start"), output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("help")]
    [InlineData("help", "analytics", "report")]
    [InlineData("help", "levels")]
    public void HelpCommand_PrintsWhatHelpOptionPrints(params string[] args)
    {
        var viaCommand = Run(args);
        // Drops the leading help and appends the option: 'help analytics report' is compared with
        // 'analytics report --help', and plain 'help' with '--help'.
        var viaOption = Run([.. args[1..], "--help"]);

        Assert.Equal(0, viaCommand.Code);
        Assert.Contains("Usage:", viaCommand.Output);
        Assert.Equal(viaOption.Output, viaCommand.Output);
    }

    [Fact]
    public void HelpOnAnUnknownCommand_SaysSo_AndExitsWithTwo()
    {
        // The known part of the path is followed first, so the error names analytics as the
        // command lacking 'bogus', not the program.
        var (code, output, error) = Run("help", "analytics", "bogus");

        Assert.Equal(CommandLine.UsageError, code);
        Assert.Empty(output);
        Assert.StartsWith("ricochet analytics has no command 'bogus'.", error);
    }

    [Fact]
    public void Help_SaysHowLongAHeadlessRunIs()
    {
        var help = Run("--help").Output;
        // Built from the constant, so the help text must follow when the default changes.
        Assert.Contains($"--headless: {HeadlessHost.DefaultFrames} when not given", help);
    }

    [Fact]
    public void Options_AreReadIntoGameOptions()
    {
        GameOptions? seen = null;
        int code = CommandLine.Run(["--headless", "--frames", "12", "--level", "3", "--seed", "9", "--data-dir", "/tmp/x"],
            o => { seen = o; return 0; }, new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        // Compares whole option objects by value, so an option that was not given must also keep
        // its default.
        Assert.Equal(new GameOptions { Headless = true, Frames = 12, Level = 3, Seed = 9, DataDir = "/tmp/x" }, seen);
    }

    /// <summary>
    /// Scenes 0 and 1 are Logo and Loading, so level n opens scene n + 1: level 2 gives 3, and no
    /// stored level counts as level 1 and gives 2. Level 11 comes round to scene 2 again.
    /// </summary>
    [Theory]
    [InlineData(null, 2)]
    [InlineData(11, 2)]
    [InlineData(2, 3)]
    public void Headless_RunsTheSceneChain_AndLogsEachLoad(int? storedLevel, int expectedGameScene)
    {
        using var temp = new TempDirectory();
        var dir = temp.Data;
        // Stored under the key the game reads, and before the run, since the level is chosen while
        // it loads. Null leaves the directory as on a first launch.
        if (storedLevel is int level) new Preferences(dir, new EngineLog()).SetInt("CurrentLevel", level);
        var sink = new MemoryLogSink();
        int code = HeadlessHost.Run(new GameOptions { Headless = true, Frames = 200, DataDir = dir.Path }, [sink]);
        Assert.Equal(0, code);
        var loads = sink.Entries.Where(e => e.Message.StartsWith("Loading scene", StringComparison.Ordinal)).ToList();
        // Exactly three loads: 200 frames must be enough to reach the level, and the level must
        // not be loaded again within them.
        Assert.Equal(3, loads.Count);
        Assert.Equal("Loading scene 0 \"Logo\"", loads[0].Message);
        Assert.Equal("Loading scene 1 \"Loading\"", loads[1].Message);
        // The space after the number keeps scene 2 from matching a scene such as 20.
        Assert.StartsWith($"Loading scene {expectedGameScene} ", loads[2].Message);
        // The Logo scene lasts about 60 frames; the range leaves a little room for the frame on
        // which a load is logged.
        Assert.InRange(loads[1].Frame - loads[0].Frame, 59, 62);
        Assert.DoesNotContain(sink.Entries, e => e.Level == LogLevel.Error);
        Assert.True(File.Exists(Path.Combine(dir.Path, "ricochet.log")));
    }

    // The counter is all a player's progress: after the bot wins and moves on, a second launch on the same data
    // directory, with no --level, must open the level it reached and not the first.
    [Fact]
    public void ProgressSurvivesARestartOfTheProgram()
    {
        using var temp = new TempDirectory();
        var dir = temp.Data;
        Assert.Equal(0, HeadlessHost.Run(new GameOptions { Headless = true, Autoplay = true, Frames = 2400, DataDir = dir.Path }, []));
        // The fallback of 1 means a run that stored nothing fails the next assertion instead of
        // passing as progress.
        int reached = new Preferences(dir, new EngineLog()).GetInt("CurrentLevel", 1);
        Assert.True(reached >= 2, $"the bot did not get past level 1 (counter {reached})");

        var sink = new MemoryLogSink();
        // Neither Autoplay nor Level is set, so the level can only come from what the first run
        // stored.
        Assert.Equal(0, HeadlessHost.Run(new GameOptions { Headless = true, Frames = 200, DataDir = dir.Path }, [sink]));
        // With a counter of 2 this expects scene 3, "Level 2". The sum holds only before levels
        // come round to scene 2 again, so a much longer first run could break it.
        Assert.Contains(sink.Entries, e => e.Message.StartsWith($"Loading scene {reached + 1} \"Level {reached}\"", StringComparison.Ordinal));
        Assert.Contains(sink.Entries, e => e.Message == $"Event Debug Level Start Level_{reached:D3}");
        // Both runs' events carry the program's own version, as --version prints it, beside the SDK's "1.6".
        using var store = RicochetRun.Platform.Analytics.AnalyticsStore.OpenExisting(Path.Combine(dir.Path, RicochetRun.Platform.Analytics.AnalyticsStore.FileName));
        var rows = store.ReadEvents();
        // Without this, the comparison below would also pass if the version were unknown on both
        // sides.
        Assert.DoesNotContain("unknown", ProgramVersion.Text, StringComparison.Ordinal);
        // Each launch has its own session id, so two ids show that the second run added to the
        // first run's rows.
        Assert.Equal(2, rows.Select(r => r.Event.SessionId).Distinct().Count());
        Assert.All(rows, r => Assert.Equal((SDKManager.BuildVersion, ProgramVersion.Text), (r.Event.BuildVersion, r.Event.ProgramVersion)));
    }
}
