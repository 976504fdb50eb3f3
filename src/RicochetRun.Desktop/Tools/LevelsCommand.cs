using System.CommandLine;
using RicochetRun.Game.Levels;

namespace RicochetRun.Desktop.Tools;

/// <summary><c>ricochet levels check [FILES]</c>: validates level files, the shipped ones when none are named.</summary>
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
        return command;
    }

    public static int Check(IReadOnlyList<string> files, TextWriter output, TextWriter error)
    {
        if (files.Count == 0)
        {
            files = LevelLibrary.ShippedFiles();
            // Checking nothing must not pass for checking everything.
            if (files.Count == 0)
            {
                error.WriteLine($"No level files in {LevelLibrary.ShippedDirectory}.");
                return Invalid;
            }
        }
        int bad = 0;
        foreach (var file in files)
        {
            var result = LevelReader.ReadFile(file);
            foreach (var e in result.Errors) output.WriteLine(e);
            if (!result.IsValid) bad++;
        }
        return bad == 0 ? 0 : Invalid;
    }
}
