/*
 * Turns the command line into options, then lists the scenes or runs one host, whose result
 * becomes the exit code.
 */
using System.Diagnostics;
using RicochetRun.Desktop.Hosting;
using RicochetRun.Desktop.Window;

namespace RicochetRun.Desktop;

public static class Program
{
    private static readonly Stopwatch SinceLaunch = Stopwatch.StartNew();

    public static int Main(string[] args) => CommandLine.Run(args, Play);

    private static int Play(GameOptions options)
    {
        // Tested before the headless choice, so listing starts neither host.
        if (options.Scene == SceneCatalog.ListWord)
        {
            foreach (var name in SceneCatalog.Names) Console.WriteLine(name);
            return 0;
        }
        return options.Headless ? HeadlessHost.Run(options) : WindowHost.Run(options, SinceLaunch);
    }
}
