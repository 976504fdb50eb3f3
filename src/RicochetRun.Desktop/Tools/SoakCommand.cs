using System.CommandLine;
using RicochetRun.Desktop.Hosting;

namespace RicochetRun.Desktop.Tools;

/// <summary><c>ricochet soak</c>: many levels in a row, headless, with the bot; prints what was left behind.</summary>
public static class SoakCommand
{
    public static Command Create()
    {
        var levels = new Option<int>("--levels") { Description = "How many levels to play", DefaultValueFactory = _ => 20 };
        var seed = new Option<int>("--seed") { Description = "Seed of the game and of the bot's choices", DefaultValueFactory = _ => 1 };
        var dataDir = new Option<string?>("--data-dir") { Description = "Data directory for the run (default: a fresh temporary one)" };
        var command = new Command("soak", "Play levels in a row headless with the autoplay bot and report errors, handlers, live objects and heap");
        command.Options.Add(levels);
        command.Options.Add(seed);
        command.Options.Add(dataDir);
        levels.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, out int n) && n < 1) r.AddError("--levels must be 1 or more.");
        });
        command.SetAction(parse =>
        {
            var dir = parse.GetValue(dataDir) ?? RicochetRun.Platform.Storage.DataDirectory.CreateTemporary("ricochet-soak").Path;
            var engine = GameSession.CreateEngine(new GameOptions { Headless = true, DataDir = dir, Seed = parse.GetValue(seed) },
                [], quiet: true);
            var soak = new SoakRun(engine, parse.GetValue(seed));
            soak.Run(parse.GetValue(levels));
            engine.Quit();
            Console.WriteLine(soak.Report());
            return engine.Log.ErrorCount == 0 ? 0 : 1;
        });
        return command;
    }
}
