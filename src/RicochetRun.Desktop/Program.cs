using System.Diagnostics;
using RicochetRun.Desktop.Window;

namespace RicochetRun.Desktop;

public static class Program
{
    private static readonly Stopwatch SinceLaunch = Stopwatch.StartNew();

    public static int Main(string[] args) => CommandLine.Run(args, Play);

    /// <summary>The word that, given to <c>--scene</c>, lists the scenes instead of opening one.</summary>
    public const string ListScenes = "list";

    private static int Play(GameOptions options)
    {
        if (options.Scene == ListScenes)
        {
            foreach (var name in FixtureScenes.Names.Order(StringComparer.Ordinal)) Console.WriteLine(name);
            return 0;
        }
        return options.Headless ? HeadlessHost.Run(options) : WindowHost.Run(options, SinceLaunch);
    }
}
