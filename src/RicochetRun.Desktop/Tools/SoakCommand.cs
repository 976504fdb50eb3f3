/*
 * Builds a command that opens a headless session, has a soak run play the requested number of
 * levels on its engine, quits the engine, prints the run's report and derives the exit code from
 * the logged errors.
 */
using System.CommandLine;
using RicochetRun.Desktop.Hosting;

namespace RicochetRun.Desktop.Tools;

/// <summary><c>ricochet soak</c>: many levels in a row, headless, with the bot; prints what was left behind.</summary>
public static class SoakCommand
{
    public static Command Create()
    {
        var levels = WholeNumberOption.WithDefault("--levels", "How many levels to play", 20, 1);
        // Negative seeds are valid, hence int.MinValue. The same number goes to the session's
        // options and to the soak run.
        var seed = WholeNumberOption.WithDefault("--seed", "Seed of the game and of the bot's choices", 1, int.MinValue);
        var dataDir = new Option<string?>("--data-dir") { Description = "Data directory for the run (default: a fresh temporary one, removed at the end)" };
        var command = new Command("soak", "Play levels in a row headless with the autoplay bot and report errors, handlers, live objects and heap");
        command.Options.Add(levels);
        command.Options.Add(seed);
        command.Options.Add(dataDir);
        command.SetAction(parse =>
        {
            var dir = parse.GetValue(dataDir);
            using var session = GameSession.Open(new GameOptions { Headless = true, DataDir = dir, Seed = parse.GetValue(seed) },
                out var problem, [], quiet: true, temporaryData: dir is null);
            if (session is null)
            {
                Console.Error.WriteLine(problem);
                return 1;
            }
            var engine = session.Engine;
            var soak = new SoakRun(engine, parse.GetValue(seed));
            soak.Run(parse.GetValue(levels));
            // Quit comes before Report, so the report describes the engine after quitting, and
            // errors logged while quitting count towards the exit code below.
            engine.Quit();
            Console.WriteLine(soak.Report());
            return engine.Log.ErrorCount == 0 ? 0 : 1;
        });
        return command;
    }
}
