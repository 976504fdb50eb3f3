/*
 * Holds the options as static fields, joins them with the tool subcommands into one
 * System.CommandLine tree, and turns a parsed line into the GameOptions that a play delegate
 * receives. Run drives it: Build makes the tree, parsing applies the validators, and then either
 * the errors are printed or the chosen command's action is invoked. For the root command that
 * action is Read followed by play, and the int that play returns becomes the result of Run. The
 * option fields are both the definitions put on the root and the keys Read looks values up by, so
 * a new play option needs a field, a registration in Build or AddWindowOptions, and a line in
 * Read.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using RicochetRun.Desktop.Hosting;
using RicochetRun.Desktop.Tools;
using RicochetRun.Platform.Logging;

namespace RicochetRun.Desktop;

/// <summary>The program's command line: the play options on the root command, tools as subcommands.</summary>
public static class CommandLine
{
    /// <summary>Exit code for a command line that could not be understood.</summary>
    public const int UsageError = 2;

    /// <summary>
    /// Null when not given: the default folder in the description is help text only and is not
    /// filled in by this class.
    /// </summary>
    public static readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for preferences, saves, analytics and the log (default: $XDG_DATA_HOME/ricochet-run)" };
    public static readonly Option<int?> Level = WholeNumberOption.Optional("--level", "Start at this level number (stored as the current level)", 1);
    public static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Open in full screen (F11 toggles)" };
    public static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window at a fixed frame time" };
    /// <summary>
    /// The default is only named in the help text. Read passes null on when the option is absent,
    /// so a host can tell "not given" from a number.
    /// </summary>
    public static readonly Option<int?> Frames = WholeNumberOption.Optional("--frames",
        $"Stop after this many frames (with --headless: {HeadlessHost.DefaultFrames} when not given, or the whole of a --replay)", 0);
    public static readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the bot press, hold and steer" };
    public static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Write a PNG of frame --at-frame to FILE and exit" };
    /// <summary>
    /// The 120 in the description is not applied here either; an omitted option reaches GameOptions
    /// as null.
    /// </summary>
    public static readonly Option<int?> AtFrame = WholeNumberOption.Optional("--at-frame", "The frame that --screenshot captures (default 120)", 1);
    /// <summary>
    /// Not nullable, unlike the other numbers, so GameOptions cannot show whether the seed was
    /// typed or defaulted.
    /// </summary>
    public static readonly Option<int> Seed = WholeNumberOption.WithDefault("--seed", "Seed of the game's random numbers", 0, int.MinValue);
    /// <summary>
    /// The factory answers when the option is absent and ParseLogLevel when it is present, so the
    /// accepted words are the ones in that switch, not whatever the enum's own conversion would
    /// take.
    /// </summary>
    public static readonly Option<LogLevel> LogLevelOption = new("--log-level")
    {
        Description = "Lowest level of the lines written to stderr and the log file: debug shows the per-frame and tracing lines and the native libraries' own",
        HelpName = "debug|info|warning|error",
        DefaultValueFactory = _ => LogLevel.Info,
        CustomParser = ParseLogLevel,
    };
    public static readonly Option<string?> Record = new("--record") { Description = "Write the input of every frame to FILE (JSON lines) to attach to a bug report" };
    public static readonly Option<string?> Replay = new("--replay") { Description = "Play the input recorded in FILE instead of the player's, with its seed" };
    /// <summary>
    /// The path is tested while parsing, so a wrong one ends as a usage error before play is
    /// called. File.Exists is also false for a directory, so a folder is refused; the content is
    /// not looked at here.
    /// </summary>
    public static readonly Option<string?> LevelFileOption = new("--level-file")
    {
        Description = "Play this one level file instead of the shipped levels, in a temporary data directory unless --data-dir is given",
        HelpName = "FILE",
        Validators = { Check(File.Exists, "--level-file must name a level file that exists.") },
    };
    public static readonly Option<bool> Watch = new("--watch") { Description = "With --level-file: play the file again whenever it changes on disk; a broken save shows the checker's messages" };
    public static readonly Option<string?> AudioOut = new("--audio-out") { Description = "Write the run's sound to FILE (16-bit PCM WAV; frame N starts at (N-1)/60 s in headless runs)" };
    public static readonly Option<string?> Scene = new("--scene")
    {
        Description = "Open a named demonstration scene instead of the game; --scene list names them",
        Validators = { result =>
        {
            // The list word passes although it is no scene. The message is put together only when
            // a name is refused, whereas Check would need the finished text while the static
            // fields are being initialised.
            if (result.Tokens.Count == 1 && result.Tokens[0].Value != SceneCatalog.ListWord && !SceneCatalog.Contains(result.Tokens[0].Value))
                result.AddError($"--scene must be one of: {string.Join(", ", SceneCatalog.Names)}.");
        } },
    };
    /// <summary>
    /// The validator and Read both go through ParseSize, so text that passes here also converts
    /// there; keep the limits in that one method.
    /// </summary>
    public static readonly Option<string?> WindowSize = new("--window-size")
    {
        Description = "Starting window size in pixels, WIDTHxHEIGHT (default 540x960)",
        Validators = { Check(v => ParseSize(v) is not null, "--window-size must be WIDTHxHEIGHT with each side from 100 to 8192, e.g. 1080x1920.") },
    };
    /// <summary>
    /// Null means no stress run, which keeps a seed of 0 usable as a real seed.
    /// </summary>
    public static readonly Option<int?> RandomInput = WholeNumberOption.Optional("--random-input",
        "Stress run: random presses, drags, keys, two fingers and window sizes from this seed replace the player's input, at a fixed frame time and uncapped", int.MinValue);
    public static readonly Option<string?> Press = new("--press")
    {
        Description = "Debugging aid: hold the pointer down at logical X,Y (y up) from frame FROM to frame TO, as X,Y,FROM,TO",
        Validators = { Check(v => ScriptedPress.Parse(v) is not null, "--press must be X,Y,FROM,TO with 1 <= FROM <= TO, e.g. 270,130,50,58.") },
    };

    public static readonly Option<string?> PressKey = new("--press-key")
    {
        Description = "Debugging aid: press KEY (e.g. F12, F11, Escape, K) in about frame FRAME, as KEY,FRAME; the window sends it through the window system like a real key",
        Validators = { Check(v => ScriptedKey.Parse(v) is not null, "--press-key must be KEY,FRAME with a key such as F12, Escape or K and a frame from 1, e.g. F12,30.") },
    };

    /// <summary>
    /// Makes a new root on each call but attaches the same static option objects to it. An option
    /// missing from both this list and AddWindowOptions would be rejected as unknown when typed,
    /// even though Read asks for it.
    /// </summary>
    public static RootCommand Build(Func<GameOptions, int> play)
    {
        var root = new RootCommand("RicochetRun: run, steer, and let the shield send the bullets back.");
        foreach (var o in new Option[] { DataDir, Level, Fullscreen, Headless, Frames, Autoplay, Screenshot, AtFrame, Seed, Scene, Record, Replay, LogLevelOption, LevelFileOption, Watch, AudioOut })
            root.Options.Add(o);
        // These rules compare two options, so they sit on the command; a validator on a single
        // option is handed only that option's own result.
        root.Validators.Add(result =>
        {
            if (result.GetValue(Watch) && result.GetValue(LevelFileOption) is null) result.AddError("--watch needs --level-file FILE: it watches that file.");
            // Any value of --scene counts, so --level-file together with --scene list is refused
            // too.
            if (result.GetValue(LevelFileOption) is not null && result.GetValue(Scene) is not null) result.AddError("--level-file and --scene each choose what to play: give one.");
        });
        root.Subcommands.Add(AnalyticsCommand.Create());
        root.Subcommands.Add(LevelsCommand.Create());
        // Read runs when the action is invoked, not while the tree is built, and Run invokes only
        // after a parse without errors.
        root.SetAction(parse => play(Read(parse)));
        AddWindowOptions(root);
        root.Subcommands.Add(SaveCommand.Create());
        root.Subcommands.Add(SoakCommand.Create());
        root.Subcommands.Add(RandomInputCommand.Create());
        root.Subcommands.Add(KillTestCommand.Create());
        // Help receives the root itself and walks its subcommands when it runs, so it finds every
        // command registered by then.
        root.Subcommands.Add(CreateHelp(root));
        return root;
    }

    /// <summary>
    /// Options that were not given come out as null, false or their default. The size and the
    /// scripted inputs are parsed again from text their validators accepted, so after Run's error
    /// check a null there means "not given". For example, 1080x1920 gives WindowWidth 1080 and
    /// WindowHeight 1920, and without the option both are null.
    /// </summary>
    public static GameOptions Read(ParseResult parse) => new()
    {
        DataDir = parse.GetValue(DataDir),
        Level = parse.GetValue(Level),
        Fullscreen = parse.GetValue(Fullscreen),
        Headless = parse.GetValue(Headless),
        Frames = parse.GetValue(Frames),
        Autoplay = parse.GetValue(Autoplay),
        Screenshot = parse.GetValue(Screenshot),
        AtFrame = parse.GetValue(AtFrame),
        Seed = parse.GetValue(Seed),
        Scene = parse.GetValue(Scene),
        Record = parse.GetValue(Record),
        Replay = parse.GetValue(Replay),
        AudioOut = parse.GetValue(AudioOut),
        WindowWidth = parse.GetValue(WindowSize) is string size ? ParseSize(size)?.Width : null,
        WindowHeight = parse.GetValue(WindowSize) is string size2 ? ParseSize(size2)?.Height : null,
        Press = parse.GetValue(Press) is string press ? ScriptedPress.Parse(press) : null,
        PressKey = parse.GetValue(PressKey) is string key ? ScriptedKey.Parse(key) : null,
        RandomInput = parse.GetValue(RandomInput),
        LogLevel = parse.GetValue(LogLevelOption),
        LevelFile = parse.GetValue(LevelFileOption),
        Watch = parse.GetValue(Watch),
    };

    /// <summary>
    /// Parses and runs; a command line with errors prints them and one line naming the <c>--help</c> of the command
    /// they belong to, and returns <see cref="UsageError"/>.
    /// </summary>
    public static int Run(string[] args, Func<GameOptions, int> play, TextWriter? output = null, TextWriter? error = null)
    {
        var root = Build(play);
        var parse = root.Parse(args);
        // Resolved at call time, so a console redirected before the call is respected, and a test
        // can pass its own writers.
        output ??= Console.Out;
        error ??= Console.Error;
        if (parse.Errors.Count > 0)
        {
            // Errors are reported here instead of by Invoke, which keeps the output to the
            // messages plus one hint and the exit code at UsageError.
            foreach (var e in parse.Errors) error.WriteLine(e.Message);
            error.WriteLine($"Run '{CommandPath(parse.CommandResult)} --help' for how to use it.");
            return UsageError;
        }
        return parse.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>How the user would type the command: the program's name, then the subcommands down to it.</summary>
    private static string CommandPath(CommandResult command)
    {
        var names = new List<string>();
        // Climbs from the innermost command and inserts each name in front. The root has no parent
        // command, so its own name, taken from the executable, is left out and ProgramName stands
        // there: for analytics report the list grows from "report" to "analytics report" to
        // "ricochet analytics report".
        for (var c = command; c.Parent is CommandResult parent; c = parent) names.Insert(0, c.Command.Name);
        names.Insert(0, ProgramName);
        return string.Join(' ', names);
    }

    /// <summary>The program's name as a user types it.</summary>
    public const string ProgramName = "ricochet";

    /// <summary><c>ricochet help [COMMAND]</c>: the same text as <c>--help</c> of the command named.</summary>
    private static Command CreateHelp(RootCommand root)
    {
        var topic = new Argument<string[]>("COMMAND") { Description = "The command to explain, e.g. analytics report", Arity = ArgumentArity.ZeroOrMore };
        var help = new Command("help", "Show how to use the program, or one of its commands") { topic };
        help.SetAction(parse =>
        {
            var words = parse.GetValue(topic) ?? [];
            // Reuses the writers of the running invocation, so help text and errors go where Run
            // was told to write.
            var config = new InvocationConfiguration { Output = parse.InvocationConfiguration.Output, Error = parse.InvocationConfiguration.Error };
            Command command = root;
            foreach (var word in words)
            {
                // Goes down one level per word by exact, case-sensitive name: "analytics report"
                // looks for analytics under the root, then report under analytics. With no words
                // the loop is skipped and the root's help is shown.
                var next = command.Subcommands.FirstOrDefault(c => c.Name == word);
                if (next is null)
                {
                    config.Error.WriteLine($"{string.Join(' ', [ProgramName, .. words.TakeWhile(w => w != word)])} has no command '{word}'.");
                    config.Error.WriteLine($"Run '{ProgramName} help' for the commands there are.");
                    return UsageError;
                }
                command = next;
            }
            // Parses the checked words again with --help added, so the library prints the text and
            // there is no second copy to maintain.
            return root.Parse([.. words, "--help"]).Invoke(config);
        });
        return help;
    }

    /// <summary>
    /// Ignores case through the invariant culture; under Turkish rules "INFO" would otherwise lower
    /// to a word with a dotless i and match nothing.
    /// </summary>
    private static LogLevel ParseLogLevel(ArgumentResult result)
    {
        // Without a token the text is empty and falls to the error branch; with several, the last
        // one counts.
        var text = result.Tokens.Count == 0 ? "" : result.Tokens[^1].Value;
        switch (text.ToLowerInvariant())
        {
            case "debug": return LogLevel.Debug;
            case "info": return LogLevel.Info;
            case "warning": return LogLevel.Warning;
            case "error": return LogLevel.Error;
            default:
                result.AddError($"--log-level takes debug, info, warning or error, not '{text}'.");
                // The method has to return some level, but the error just added makes Run stop
                // before Read uses it.
                return LogLevel.Info;
        }
    }

    /// <summary>The window's own options and tools: its size, a scripted press and the shader check.</summary>
    private static void AddWindowOptions(RootCommand root)
    {
        root.Options.Add(WindowSize);
        root.Options.Add(Press);
        root.Options.Add(PressKey);
        root.Options.Add(RandomInput);
        var checkShaders = new Command("check-shaders", "Compile every shader in a hidden window and report each one");
        checkShaders.SetAction(_ => Window.ShaderCheck.Run(Console.Out));
        root.Subcommands.Add(checkShaders);
    }

    /// <summary>
    /// Wraps a test of the raw text as an option validator, with a message fixed in advance.
    /// </summary>
    private static Action<System.CommandLine.Parsing.OptionResult> Check(Func<string, bool> valid, string message) => result =>
    {
        // Any other number of tokens is left to the library's own arity errors, so the user does
        // not get two messages for one mistake.
        if (result.Tokens.Count == 1 && !valid(result.Tokens[0].Value)) result.AddError(message);
    };

    /// <summary>"1080x1920" as a width and a height; null when it is not a size.</summary>
    public static (int Width, int Height)? ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        // "540x" fails because its second part is empty, and "1x2x3" because it has three parts.
        if (parts.Length != 2 || !int.TryParse(parts[0], out int w) || !int.TryParse(parts[1], out int h)) return null;
        // Both limits are inclusive: 100x8192 is a size, 99x500 is null.
        if (w < 100 || h < 100 || w > 8192 || h > 8192) return null;
        return (w, h);
    }
}
