namespace RicochetRun.Desktop;

/// <summary>Runs the game with no window at a fixed frame time.</summary>
public static class HeadlessHost
{
    public const float FrameTime = 1f / 60f;
    public const int DefaultFrames = 600;

    /// <param name="options">The command line's choices.</param>
    /// <param name="extraSinks">More places for the log (tests pass a memory sink).</param>
    /// <param name="afterFrame">Called after every frame with the engine (a test hook).</param>
    public static int Run(GameOptions options, IEnumerable<RicochetRun.Platform.Logging.ILogSink>? extraSinks = null,
        Action<RicochetRun.Platform.Engine>? afterFrame = null)
    {
        var tape = InputTape.Open(options, out var error);
        if (tape is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        var engine = GameSession.CreateEngine(tape.Options, extraSinks);
        if (!AudioOutput.TryAddFile(engine, options, out var audioError))
        {
            Console.Error.WriteLine(audioError);
            engine.Quit();
            return 1;
        }
        engine.Start();
        int frames = options.Frames ?? tape.FramesLeft ?? DefaultFrames;
        var bot = options.Autoplay ? AutoplaySetup.CreateBot() : null;
        for (int i = 0; i < frames && !engine.IsQuitting; i++)
        {
            float dt = FrameTime;
            var input = bot?.NextFrame(engine);
            if (!tape.Pass(ref dt, ref input)) break;
            engine.RunFrame(dt, input);
            afterFrame?.Invoke(engine);
        }
        engine.Quit();
        return tape.Finish(engine.Log) ? 0 : 1;
    }
}
