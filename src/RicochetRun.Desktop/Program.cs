namespace RicochetRun.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Run(args, Play);

    private static int Play(GameOptions options)
    {
        if (options.Headless) return HeadlessHost.Run(options);
        Console.Error.WriteLine("The window is not built yet: run with --headless (e.g. --headless --frames 600).");
        return 1;
    }
}
