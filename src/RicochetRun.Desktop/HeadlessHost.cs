namespace RicochetRun.Desktop;

/// <summary>Runs the game with no window at a fixed frame time.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;
    public const int DefaultFrames = 600;

    public static int Run(GameOptions options, IEnumerable<RicochetRun.Platform.Logging.ILogSink>? extraSinks = null)
    {
        var tape = InputTape.Open(options, out var error);
        if (tape is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        var engine = GameSession.CreateEngine(tape.Options, extraSinks);
        engine.Start();
        int frames = options.Frames ?? tape.FramesLeft ?? DefaultFrames;
        var bot = options.Autoplay ? AutoplaySetup.CreateBot() : null;
        for (int i = 0; i < frames && !engine.IsQuitting; i++)
        {
            float dt = FrameTime;
            var input = bot?.NextFrame(engine);
            if (!tape.Pass(ref dt, ref input)) break;
            engine.RunFrame(dt, input);
        }
        engine.Quit();
        return tape.Finish(engine.Log) ? 0 : 1;
    }
}
