using System.Diagnostics;
using RicochetRun.Desktop.Window;

namespace RicochetRun.Desktop;

public static class Program
{
    private static readonly Stopwatch SinceLaunch = Stopwatch.StartNew();

    public static int Main(string[] args) => CommandLine.Run(args, Play);

    private static int Play(GameOptions options) =>
        options.Headless ? HeadlessHost.Run(options) : WindowHost.Run(options, SinceLaunch);
}
