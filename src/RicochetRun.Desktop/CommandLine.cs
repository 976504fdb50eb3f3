using System.CommandLine;

namespace RicochetRun.Desktop;

/// <summary>The program's command line: the play options on the root command, tools as subcommands.</summary>
public static class CommandLine
{
    /// <summary>Exit code for a command line that could not be understood.</summary>
    public const int UsageError = 2;

    public static readonly Option<string?> DataDir = new("--data-dir") { Description = "Folder for preferences, saves, analytics and the log (default: $XDG_DATA_HOME/ricochet-run)" };
    public static readonly Option<int?> Level = new("--level") { Description = "Start at this level number (stored as the current level)" };
    public static readonly Option<bool> Fullscreen = new("--fullscreen") { Description = "Open in full screen (F11 toggles)" };
    public static readonly Option<bool> Headless = new("--headless") { Description = "Run without a window at a fixed frame time" };
    public static readonly Option<int?> Frames = new("--frames") { Description = "Stop after this many frames" };
    public static readonly Option<bool> Autoplay = new("--autoplay") { Description = "Let the bot press, hold and steer" };
    public static readonly Option<string?> Screenshot = new("--screenshot") { Description = "Write a PNG of frame --at-frame to FILE and exit" };
    public static readonly Option<int?> AtFrame = new("--at-frame") { Description = "The frame that --screenshot captures (default 120)" };
    public static readonly Option<int> Seed = new("--seed") { Description = "Seed of the game's random numbers", DefaultValueFactory = _ => 0 };
    public static readonly Option<string?> Scene = new("--scene") { Description = "Open a named fixture scene instead of the game" };

    public static RootCommand Build(Func<GameOptions, int> play)
    {
        var root = new RootCommand("RicochetRun: run, steer, and let the shield send the bullets back.");
        foreach (var o in new Option[] { DataDir, Level, Fullscreen, Headless, Frames, Autoplay, Screenshot, AtFrame, Seed, Scene })
            root.Options.Add(o);
        root.Validators.Add(result =>
        {
            if (result.GetValue(Frames) is < 0) result.AddError("--frames must be 0 or more.");
            if (result.GetValue(Level) is < 1) result.AddError("--level must be 1 or more.");
            if (result.GetValue(AtFrame) is < 1) result.AddError("--at-frame must be 1 or more.");
        });
        root.SetAction(parse => play(Read(parse)));
        root.Subcommands.Add(SaveCommand.Create());
        return root;
    }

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
    };

    /// <summary>Parses and runs; a command line with errors prints them and the usage and returns <see cref="UsageError"/>.</summary>
    public static int Run(string[] args, Func<GameOptions, int> play, TextWriter? output = null, TextWriter? error = null)
    {
        var root = Build(play);
        var parse = root.Parse(args);
        output ??= Console.Out;
        error ??= Console.Error;
        if (parse.Errors.Count > 0)
        {
            foreach (var e in parse.Errors) error.WriteLine(e.Message);
            error.WriteLine();
            root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = error, Error = error });
            return UsageError;
        }
        return parse.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }
}
