using RicochetRun.Platform.Logging;

namespace RicochetRun.Desktop.Hosting;

/// <summary>Runs the game's loop with no window, no renderer and a fixed frame time.</summary>
public static class HeadlessHost
{
    public const float FrameTime = GameLoop.FixedFrameTime;

    /// <summary>Frames a headless run plays when neither <c>--frames</c> nor a replay says how many.</summary>
    public const int DefaultFrames = 600;

    /// <param name="options">The command line's choices.</param>
    /// <param name="extraSinks">More places for the log (tests pass a memory sink).</param>
    /// <param name="hook">Runs at every frame of the loop (a test hook).</param>
    /// <param name="holdCollections">The process runs this one game: keep the runtime's collections out of play (<see cref="CollectionHold"/>).</param>
    public static int Run(GameOptions options, IEnumerable<ILogSink>? extraSinks = null, IFrameHook? hook = null, bool holdCollections = false)
    {
        var tape = InputTape.Open(options, out var error);
        if (tape is null)
        {
            Console.Error.WriteLine(error);
            return 1;
        }
        using var session = GameSession.Open(tape.Options, out var problem, extraSinks, holdCollections: holdCollections);
        if (session is null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        var sound = SoundOutput.Create(session.Engine, options, waitForSounds: true, out var soundError);
        if (soundError is not null)
        {
            session.Engine.Quit();
            Console.Error.WriteLine(soundError);
            return 1;
        }
        var loop = new GameLoop(session.Engine, tape)
        {
            Device = options.RandomInput is int seed ? RandomInputDevice.For(session.Engine, seed) : null,
            Press = options.Press,
            KeyPress = options.PressKey,
            Bot = options.Autoplay ? AutoplaySetup.CreateBot() : null,
            // A replay runs to its end unless told otherwise.
            FrameLimit = options.Frames ?? (tape.FramesLeft is null ? DefaultFrames : null),
            FrameLimitSource = options.Frames is null ? $"{DefaultFrames} frames, the default of --headless; --frames N changes it" : "--frames",
            StartScene = LevelFilePlay.StartScene(options),
            Sound = sound,
        };
        if (hook is not null) loop.AddHook(hook);
        using var watch = LevelFilePlay.Watch(loop, options);
        return loop.Run();
    }
}
