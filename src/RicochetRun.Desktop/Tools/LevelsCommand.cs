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
        return command;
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
