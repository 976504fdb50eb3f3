/*
 * Builds the command that passes its options to OutcomeKillRun and turns the tally into printed
 * lines and an exit code, 0 without faults and 1 with any. The run launches this same program as a
 * child process, so Self first works out the command line that starts it.
 */
using System.CommandLine;

namespace RicochetRun.Desktop.Tools;

/// <summary><c>ricochet kill-test</c>: the program killed again and again around the end of a level; see <see cref="OutcomeKillRun"/>.</summary>
public static class KillTestCommand
{
    public static Command Create()
    {
        var kills = new Option<int>("--kills") { Description = "How many times to kill the game", DefaultValueFactory = _ => 100 };
        var seed = new Option<int>("--seed") { Description = "Seed of the kill moments and of the bot's runs", DefaultValueFactory = _ => 1 };
        var dataDir = new Option<string?>("--data-dir") { Description = "Data directory for the run (default: a fresh temporary one, removed afterwards)" };
        var command = new Command("kill-test", "Kill the game with SIGKILL at random moments around the end of a level and check every launch after it");
        command.Options.Add(kills);
        command.Options.Add(seed);
        command.Options.Add(dataDir);
        kills.Validators.Add(r =>
        {
            // Zero kills would run no round, find no fault and exit 0 as if passed. Text that is
            // not a number is left to the parser's own error.
            if (r.Tokens.Count == 1 && int.TryParse(r.Tokens[0].Value, out int n) && n < 1) r.AddError("--kills must be 1 or more.");
        });
        command.SetAction(parse =>
        {
            var given = parse.GetValue(dataDir);
            var dir = given ?? RicochetRun.Platform.Storage.DataDirectory.CreateTemporary("ricochet-kills").Path;
            try
            {
                var (program, args) = Self();
                var tally = new OutcomeKillRun(program, args, dir, parse.GetValue(seed)).Run(parse.GetValue(kills), Console.Out);
                foreach (var f in tally.Faults) Console.WriteLine(f);
                Console.WriteLine(tally);
                return tally.Faults.Count == 0 ? 0 : 1;
            }
            finally
            {
                // Runs after an exception too, but deletes only the temporary directory; one named
                // by the user stays for inspection.
                if (given is null) Directory.Delete(dir, recursive: true);
            }
        });
        return command;
    }

    /// <summary>How to start this program again: its apphost, or <c>dotnet</c> with its assembly.</summary>
    private static (string Program, string[] Args) Self()
    {
        var process = Environment.ProcessPath ?? "dotnet";
        var assembly = typeof(KillTestCommand).Assembly.Location;
        // A process path ending in "dotnet" or "dotnet.exe" needs the assembly as its first
        // argument; any other is started without extra arguments. The "dotnet" fallback above
        // takes the first route.
        bool host = Path.GetFileNameWithoutExtension(process).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        return host ? (process, [assembly]) : (process, []);
    }
}
