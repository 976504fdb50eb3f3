using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using RicochetRun.Game.Levels;
using RicochetRun.Game.Rating;

namespace RicochetRun.Desktop.Tools;

/// <summary>
/// <c>ricochet levels check|rate|generate</c>: validates level files, rates them by playing them with the bots, and makes
/// new ones; check and rate take the shipped levels when no file is named.
/// </summary>
public static class LevelsCommand
{
    /// <summary>Exit code when any file has an error (or there is no file to check).</summary>
    public const int Invalid = 1;

    public static Command Create()
    {
        var command = new Command("levels", "The level files");
        var files = new Argument<string[]>("FILES") { Description = "Level files to check (default: the shipped levels)", Arity = ArgumentArity.ZeroOrMore };
        var check = new Command("check", "Check level files; print one line per error as FILE:LINE: FIELD: what was expected");
        check.Arguments.Add(files);
        check.SetAction(parse => Check(parse.GetValue(files) ?? [], parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        command.Subcommands.Add(check);
        command.Subcommands.Add(CreateRate());
        command.Subcommands.Add(CreateGenerate());
        return command;
    }

    private static Command CreateGenerate()
    {
        var difficulty = new Option<double>("--difficulty")
        {
            Description = "The difficulty to reach, from 0 to 1, as levels rate measures it",
            Required = true,
            CustomParser = r =>
            {
                var text = r.Tokens.Count == 0 ? "" : r.Tokens[^1].Value;
                if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && d is >= 0 and <= 1) return d;
                r.AddError($"--difficulty takes a number from 0 to 1, not '{text}'.");
                return 0;
            },
        };
        var seed = WholeNumberOption.WithDefault("--seed", "Seed of the layout: the same seed gives the same file", 1, int.MinValue);
        var output = new Option<string?>("--out") { Description = "Write the level to FILE (default: print it)" };
        var seeds = WholeNumberOption.WithDefault("--seeds", $"Games each bot plays on each layout tried (default {LevelRater.DefaultSeeds}, as levels rate)", LevelRater.DefaultSeeds, 1, 1000);
        var workers = WholeNumberOption.WithDefault("--workers", "Games played at once (default: one per core)", Environment.ProcessorCount, 1, 1024);
        var generate = new Command("generate", "Make a level file of a wanted difficulty: placed like the shipped levels, checked, and rated with the bots");
        foreach (var o in new Option[] { difficulty, seed, output, seeds, workers }) generate.Options.Add(o);
        generate.SetAction(parse => Generate(parse.GetValue(difficulty), parse.GetValue(seed), parse.GetValue(output), parse.GetValue(seeds), parse.GetValue(workers),
            parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        return generate;
    }

    /// <summary>Generates a level; exit 1, writing nothing, when no layout tried rated within the tolerance.</summary>
    public static int Generate(double difficulty, int seed, string? outFile, int seeds, int workers, TextWriter output, TextWriter error)
    {
        var result = LevelGenerator.Generate(difficulty, seed, seeds, workers);
        var c = result.Chosen;
        var inv = CultureInfo.InvariantCulture;
        string rated = string.Create(inv, $"rated {c.Rated:F2} for {difficulty:F2} with {seeds} seeds, intensity {c.Intensity:F2}, after {result.Tried.Count} layout{(result.Tried.Count == 1 ? "" : "s")}");
        if (!result.Met(difficulty))
        {
            error.WriteLine(string.Create(inv, $"No layout within {LevelGenerator.Tolerance:F1} of difficulty {difficulty:F2} that the autoplay bot always wins and the careless bot always loses; the closest {rated}."));
            return Invalid;
        }
        // A generated level goes through the same checker as a hand-made one.
        var check = LevelReader.Parse(result.Text, outFile is null ? "generated.json" : Path.GetFileName(outFile));
        if (!check.IsValid)
        {
            foreach (var e in check.Errors) error.WriteLine(e);
            return Invalid;
        }
        if (outFile is null) output.Write(result.Text);
        else File.WriteAllText(outFile, result.Text);
        error.WriteLine($"{(outFile is null ? "Level" : outFile)}: {rated}.");
        return 0;
    }

    private static Command CreateRate()
    {
        var files = new Argument<string[]>("FILES") { Description = "Level files to rate (default: the shipped levels)", Arity = ArgumentArity.ZeroOrMore };
        var seeds = WholeNumberOption.WithDefault("--seeds", $"Games each bot plays on each level, one per seed from 1 (default {LevelRater.DefaultSeeds})", LevelRater.DefaultSeeds, 1, 1000);
        var workers = WholeNumberOption.WithDefault("--workers", "Games played at once, one engine each (default: one per core)", Environment.ProcessorCount, 1, 1024);
        var json = new Option<bool>("--json") { Description = "Print the figures as JSON" };
        var rate = new Command("rate", "Play each level with the autoplay, careless and human-like bots and print win rate, followers, score, time and difficulty");
        rate.Arguments.Add(files);
        rate.Options.Add(seeds);
        rate.Options.Add(workers);
        rate.Options.Add(json);
        rate.SetAction(parse => Rate(parse.GetValue(files) ?? [], parse.GetValue(seeds), parse.GetValue(workers), parse.GetValue(json),
            parse.InvocationConfiguration.Output, parse.InvocationConfiguration.Error));
        return rate;
    }

    /// <summary>Rates the files (the shipped ones when none are given); a file that does not pass the checker is reported, and nothing is rated.</summary>
    public static int Rate(IReadOnlyList<string> files, int seeds, int workers, bool json, TextWriter output, TextWriter error)
    {
        if (!ReadAll(files, output, error, out var levels)) return Invalid;
        var clock = Stopwatch.StartNew();
        var ratings = LevelRater.Rate(levels, seeds, workers);
        clock.Stop();
        output.WriteLine(json ? RatingReport.Json(ratings, seeds) : RatingReport.Table(ratings, seeds));
        // Timing goes to stderr, so that the JSON on stdout stays the same from run to run.
        error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{levels.Count * seeds * Enum.GetValues<RatingBot>().Length} games, {workers} at a time on {Environment.ProcessorCount} cores, in {clock.Elapsed.TotalSeconds:F1} s"));
        return 0;
    }

    /// <summary>Reads level files, the shipped ones when none are named; false, with the checker's lines printed, when any does not read.</summary>
    private static bool ReadAll(IReadOnlyList<string> files, TextWriter output, TextWriter error, out List<LevelRater.Entry> levels)
    {
        levels = [];
        if (files.Count == 0)
        {
            // Checking or rating nothing must not pass for doing it to everything.
            files = LevelLibrary.ShippedFiles();
            if (files.Count == 0)
            {
                error.WriteLine($"No level files in {LevelLibrary.ShippedDirectory}.");
                return false;
            }
        }
        bool valid = true;
        foreach (var file in files)
        {
            var result = LevelReader.ReadFile(file);
            foreach (var e in result.Errors) output.WriteLine(e);
            if (result.Level is LevelFile level) levels.Add(new LevelRater.Entry(Path.GetFileName(file), level));
            else valid = false;
        }
        return valid;
    }

    public static int Check(IReadOnlyList<string> files, TextWriter output, TextWriter error) =>
        ReadAll(files, output, error, out _) ? 0 : Invalid;
}
