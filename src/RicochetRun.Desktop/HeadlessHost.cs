namespace RicochetRun.Desktop;

/// <summary>Runs the game with no window at a fixed frame time.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;
    public const int DefaultFrames = 600;

    public static int Run(GameOptions options, IEnumerable<RicochetRun.Platform.Logging.ILogSink>? extraSinks = null)
    {
        var engine = GameSession.CreateEngine(options, extraSinks);
        engine.Start();
        int frames = options.Frames ?? DefaultFrames;
        var bot = options.Autoplay ? AutoplaySetup.CreateBot() : null;
        for (int i = 0; i < frames && !engine.IsQuitting; i++) engine.RunFrame(FrameTime, bot?.NextFrame(engine));
        engine.Quit();
        return 0;
    }
}
