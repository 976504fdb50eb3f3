using System.CommandLine;
using RicochetRun.Desktop.Hosting;

namespace RicochetRun.Desktop.Tools;

/// <summary><c>ricochet random-input</c>: the game's loop, headless, under random presses, drags, keys and fingers.</summary>
public static class RandomInputCommand
{
    public static Command Create()
    {
        var frames = new Option<int>("--frames") { Description = "How many frames to play", DefaultValueFactory = _ => 10_000 };
        var seed = new Option<int>("--seed") { Description = "Seed of the game and of the input", DefaultValueFactory = _ => 1 };
        var dataDir = new Option<string?>("--data-dir") { Description = "Data directory for the run (default: a fresh temporary one)" };
        var command = new Command("random-input", "Play headless on random input and report the errors logged");
        command.Options.Add(frames);
        command.Options.Add(seed);
        command.Options.Add(dataDir);
        frames.Validators.Add(r =>
        {
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, out int n) && n < 1) r.AddError("--frames must be 1 or more.");
        });
        command.SetAction(parse =>
        {
            var dir = parse.GetValue(dataDir) ?? RicochetRun.Platform.Storage.DataDirectory.CreateTemporary("ricochet-random").Path;
            var options = new GameOptions { Headless = true, DataDir = dir, Seed = parse.GetValue(seed) };
            var engine = GameSession.CreateEngine(options, [], quiet: true);
            var run = new RandomInputRun(engine, parse.GetValue(seed));
            var loop = new GameLoop(engine, InputTape.Open(options, out _)!) { Device = run.Device, FrameLimit = parse.GetValue(frames) };
            using (run.Watch()) loop.Run();
            Console.WriteLine(run.Report(loop.Frame));
            return engine.Log.ErrorCount == 0 ? 0 : 1;
        });
        return command;
    }
}
