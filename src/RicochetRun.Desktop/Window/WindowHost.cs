using System.Diagnostics;
using Raylib_cs;
using RicochetRun.Desktop.Hosting;
using RicochetRun.Desktop.Rendering;
using RicochetRun.Platform.Input;

namespace RicochetRun.Desktop.Window;

/// <summary>
/// Runs the game's loop in a resizable portrait window, with raylib's renderer, mouse and keys. Every raylib call
/// happens on the thread that calls <see cref="Run"/>.
/// </summary>
public static class WindowHost
{
    public const int LogicalWidth = (int)Letterbox.DefaultLogicalWidth;
    public const int LogicalHeight = (int)Letterbox.DefaultLogicalHeight;
    public const string Title = "RicochetRun";

    /// <summary>The frame that <c>--screenshot</c> captures when <c>--at-frame</c> is not given.</summary>
    public const int DefaultScreenshotFrame = 120;

    public static int Run(GameOptions options, Stopwatch? sinceLaunch = null)
    {
        sinceLaunch ??= Stopwatch.StartNew();
        if (DisplayCheck.Problem() is string noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return 1;
        }
        var tape = InputTape.Open(options, out var tapeError);
        if (tape is null)
        {
            Console.Error.WriteLine(tapeError);
            return 1;
        }
        using var session = GameSession.Open(tape.Options, out var problem, holdCollections: true);
        if (session is null)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        var engine = session.Engine;
        var sound = SoundOutput.Create(engine, options, waitForSounds: false, out var soundError);
        if (soundError is not null)
        {
            engine.Quit();
            Console.Error.WriteLine(soundError);
            return 1;
        }

        NativeLog.Capture(engine.Log);
        RaylibFiles.Capture(engine.Log);
        int width = options.WindowWidth ?? LogicalWidth, height = options.WindowHeight ?? LogicalHeight;
        // Opening the window holds this thread for most of the start: the first frame's fonts are rasterised and the
        // audio device is opened meanwhile (raylib's sound has no tie to the window's thread; its lines are held).
        var prefetch = FontPrefetch.Start(() => FirstFrameFonts.Guess(options, width, height));
        var audioDevice = new Thread(Raylib.InitAudioDevice) { Name = "Audio device", IsBackground = true };
        audioDevice.Start();
        // High-DPI: a window of the size asked for in the display's own units, drawn in its physical pixels.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(width, height, Title);
        audioDevice.Join();
        if (!Raylib.IsWindowReady())
        {
            prefetch.Discard();
            if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
            Console.Error.WriteLine("The window could not be opened: run with --headless, or under xvfb-run.");
            return 1;
        }
        Raylib.SetWindowMinSize(LogicalWidth / 4, LogicalHeight / 4);
        // Esc is the game's own key (it pauses); raylib would otherwise close the window under the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) WindowKeys.ToggleFullscreen();
        var random = options.RandomInput is int randomSeed ? RandomInputDevice.For(engine, randomSeed) : null;
        // A screenshot or a stress run plays as fast as the machine draws, at the fixed frame time, so that it replays.
        bool fixedTime = options.Screenshot is not null || random is not null;
        long windowOpenMs = sinceLaunch.ElapsedMilliseconds;

        NativeLog.WriteHeld();
        bool audio = Raylib.IsAudioDeviceReady();
        if (!audio) engine.Log.Info("No audio device: playing silently.");
        else sound?.AddDevice(new RaylibAudioSink(sound.SampleRate));

        int exit;
        using (var shaders = new ShaderLibrary())
        {
            var failed = shaders.LoadAll();
            if (failed.Count > 0)
            {
                prefetch.Discard();
                Console.Error.WriteLine($"Shaders failed to compile: {string.Join(", ", failed)}");
                Close(audio);
                return 1;
            }
            using var renderer = new RaylibFrameRenderer(shaders, LogicalWidth, LogicalHeight, prefetch);
            string? noXTest = null;
            using var keyPress = options.PressKey is { } key ? XTestKeyPress.TryCreate(key, out noXTest) : null;
            if (options.PressKey is not null && keyPress is null)
                engine.Log.Warning($"--press-key cannot go through the window system ({noXTest}): the key reaches the game only.");
            var loop = new GameLoop(engine, tape)
            {
                Device = random ?? (IInputDevice)new RaylibInputDevice(),
                LogicalWidth = LogicalWidth,
                LogicalHeight = LogicalHeight,
                Press = options.Press,
                KeyPress = keyPress is null ? options.PressKey : null,
                Bot = options.Autoplay ? AutoplaySetup.CreateBot() : null,
                Renderer = renderer,
                FrameClock = fixedTime ? null : Raylib.GetFrameTime,
                FrameLimit = options.Frames,
                StartScene = LevelFilePlay.StartScene(options),
                Sound = sound,
            };
            using var watch = LevelFilePlay.Watch(loop, options);
            // The window follows the random device's size before F11 may take it to full screen.
            if (random is not null) loop.AddHook(new FollowDeviceWindowSize(random));
            loop.AddHook(new FirstFrameTiming(sinceLaunch, windowOpenMs, renderer.Fonts)).AddHook(new StartupWarmup()).AddHook(new WindowKeys()).AddHook(new MemoryReport());
            if (!fixedTime) loop.AddHook(new FramePacing());
            if (keyPress is not null) loop.AddHook(keyPress);
            if (options.Screenshot is string shot) loop.AddHook(new ScreenshotAtFrame(shot, options.AtFrame ?? DefaultScreenshotFrame));
            exit = loop.Run();
            engine.Log.Debug(MemoryReport.Line($"the end of the run (frame {loop.Frame})"));
        }
        Close(audio);
        return exit;
    }

    private static void Close(bool audio)
    {
        if (audio) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
    }
}
