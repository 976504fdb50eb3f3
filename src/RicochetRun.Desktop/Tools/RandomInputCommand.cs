/*
 * Builds a command that opens a headless session, lets a random input run drive the game loop for
 * a set number of frames, prints the run's report and turns the engine log's error count into the
 * exit code.
 */
using System.CommandLine;
using RicochetRun.Desktop.Hosting;

namespace RicochetRun.Desktop.Tools;

/// <summary><c>ricochet random-input</c>: the game's loop, headless, under random presses, drags, keys and fingers.</summary>
public static class RandomInputCommand
{
    public static Command Create()
    {
        var frames = WholeNumberOption.WithDefault("--frames", "How many frames to play", 10_000, 1);
        // The minimum of int.MinValue lets negative seeds through. The one value seeds both the
        // session and the input run.
        var seed = WholeNumberOption.WithDefault("--seed", "Seed of the game and of the input", 1, int.MinValue);
        var dataDir = new Option<string?>("--data-dir") { Description = "Data directory for the run (default: a fresh temporary one, removed at the end)" };
        var command = new Command("random-input", "Play headless on random input and report the errors logged");
        command.Options.Add(frames);
        command.Options.Add(seed);
        command.Options.Add(dataDir);
        command.SetAction(parse =>
        {
            var dir = parse.GetValue(dataDir);
            var options = new GameOptions { Headless = true, DataDir = dir, Seed = parse.GetValue(seed) };
            // Without --data-dir, dir is null and temporaryData becomes true; a directory the
            // caller names is passed with false.
            using var session = GameSession.Open(options, out var problem, [], quiet: true, temporaryData: dir is null);
            if (session is null)
            {
                Console.Error.WriteLine(problem);
                return 1;
            }
            var engine = session.Engine;
            var run = new RandomInputRun(engine, parse.GetValue(seed));
            var loop = new GameLoop(engine, InputTape.Open(options, out _)!) { Device = run.Device, FrameLimit = parse.GetValue(frames) };
            // The watch is disposed as soon as the loop ends, before the report is built.
            using (run.Watch()) loop.Run();
            Console.WriteLine(run.Report(loop.Frame));
            return engine.Log.ErrorCount == 0 ? 0 : 1;
        });
        return command;
    }
}
