using System.Diagnostics;
using Raylib_cs;
using RicochetRun.Desktop.Rendering;
using RicochetRun.Platform;
using RicochetRun.Platform.Audio;
using RicochetRun.Platform.Input;

namespace RicochetRun.Desktop.Window;

/// <summary>
/// Runs the game in a resizable portrait window. The scene is drawn into a fixed 540×960 picture that is
/// scaled into the window with bars on the spare sides; the UI is drawn over it at the window's resolution.
/// Every raylib call happens on the thread that calls <see cref="Run"/>.
/// </summary>
public static class WindowHost
{
    public const int LogicalWidth = 540;
    public const int LogicalHeight = 960;
    public const string Title = "RicochetRun";

    /// <summary>The frame that <c>--screenshot</c> captures when <c>--at-frame</c> is not given.</summary>
    public const int DefaultScreenshotFrame = 120;

    private const float FixedFrameTime = 1f / 60f;
    private const int TargetFps = 60;

    public static int Run(GameOptions options, Stopwatch? sinceLaunch = null)
    {
        sinceLaunch ??= Stopwatch.StartNew();
        if (DisplayCheck.Problem() is string problem)
        {
            Console.Error.WriteLine(problem);
            return 1;
        }
        var tape = InputTape.Open(options, out var tapeError);
        if (tape is null)
        {
            Console.Error.WriteLine(tapeError);
            return 1;
        }
        var engine = GameSession.CreateEngine(tape.Options);
        if (!AudioOutput.TryAddFile(engine, options, out var audioError))
        {
            Console.Error.WriteLine(audioError);
            engine.Quit();
            return 1;
        }

        int width = options.WindowWidth ?? LogicalWidth;
        int height = options.WindowHeight ?? LogicalHeight;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened: run with --headless, or under xvfb-run.");
            return 1;
        }
        Raylib.SetWindowMinSize(LogicalWidth / 4, LogicalHeight / 4);
        // Esc ends the game through the engine's quit, so that quit hooks run, rather than closing the window under it.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (options.Fullscreen) ToggleFullscreen();
        bool screenshotMode = options.Screenshot is not null;
        var random = options.RandomInput is int randomSeed ? new RandomInputDevice(randomSeed) : null;
        // A stress run plays as fast as the machine draws, at the fixed frame time, so that its seed replays it.
        bool fixedTime = screenshotMode || random is not null;
        if (!fixedTime) Raylib.SetTargetFPS(TargetFps);
        long windowOpenMs = sinceLaunch.ElapsedMilliseconds;

        Raylib.InitAudioDevice();
        bool audio = Raylib.IsAudioDeviceReady();
        if (!audio) engine.Log.Info("No audio device: playing silently.");
        else if (AudioModule.Of(engine) is { } sound) sound.AddSink(new RaylibAudioSink(GameSounds.SampleRate));

        using var shaders = new ShaderLibrary();
        var failed = shaders.LoadAll();
        if (failed.Count > 0)
        {
            Console.Error.WriteLine($"Shaders failed to compile: {string.Join(", ", failed)}");
            Close(audio);
            return 1;
        }

        int exit = 0;
        var target = Raylib.LoadRenderTexture(LogicalWidth, LogicalHeight);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        using (var scene = new SceneRenderer(shaders))
        using (var ui = new UiRenderer())
        {
            var mapper = new InputMapper(random ?? (IInputDevice)new RaylibInputDevice(), LogicalWidth, LogicalHeight);
            var snapshot = new InputSnapshot();
            var bot = options.Autoplay ? AutoplaySetup.CreateBot() : null;
            int atFrame = options.AtFrame ?? DefaultScreenshotFrame;
            long frame = 0;
            engine.Start();
            while (!engine.IsQuitting)
            {
                if (Raylib.WindowShouldClose()) break;
                mapper.Fill(snapshot);
                if (random is not null) FollowWindowSize(random);
                if (snapshot.KeysPressed.Contains(Key.Escape)) break;
                if (snapshot.KeysPressed.Contains(Key.F11)) ToggleFullscreen();
                var box = mapper.Letterbox;
                options.Press?.Apply(snapshot, frame + 1);
                if (bot is not null) AutoplaySetup.TakePointer(snapshot, bot.NextFrame(engine));

                float dt = fixedTime ? FixedFrameTime : Raylib.GetFrameTime();
                InputSnapshot? input = snapshot;
                if (!tape.Pass(ref dt, ref input)) break;
                engine.BeginFrame(dt, input);
                frame++;

                Raylib.BeginTextureMode(target);
                scene.Draw(engine, LogicalWidth, LogicalHeight);
                Raylib.EndTextureMode();

                Raylib.BeginDrawing();
                Raylib.ClearBackground(Color.Black);
                // Render textures are stored upside down, hence the negative source height.
                Raylib.DrawTexturePro(target.Texture, new Rectangle(0, 0, LogicalWidth, -LogicalHeight),
                    new Rectangle(box.OffsetX, box.OffsetY, LogicalWidth * box.Scale, LogicalHeight * box.Scale),
                    System.Numerics.Vector2.Zero, 0f, Color.White);
                ui.Draw(engine, box);

                if (frame == 1)
                {
                    long sinceProcess = (long)(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                    engine.Log.Info($"First frame drawn {sinceProcess} ms after the process started ({sinceLaunch.ElapsedMilliseconds} ms after Main began; window open at {windowOpenMs} ms)");
                }
                if (snapshot.KeysPressed.Contains(Key.F12)) SaveUserScreenshot(engine, box);
                bool done = false;
                if (screenshotMode && frame == atFrame)
                {
                    if (Screenshot.Capture(options.Screenshot!, box))
                    {
                        engine.Log.Info($"Screenshot of frame {frame} written to {Path.GetFullPath(options.Screenshot!)}");
                    }
                    else
                    {
                        Console.Error.WriteLine($"The screenshot could not be written to {options.Screenshot}.");
                        exit = 1;
                    }
                    done = true;
                }
                Raylib.EndDrawing();
                engine.EndFrame();
                if (done || (options.Frames is int limit && frame >= limit)) break;
            }
            engine.Quit();
            if (!tape.Finish(engine.Log)) exit = 1;
        }
        Raylib.UnloadRenderTexture(target);
        shaders.Dispose();
        Close(audio);
        return exit;
    }

    /// <summary>Resizes the real window to the size the random device reports, so that drawing and input agree.</summary>
    private static void FollowWindowSize(RandomInputDevice device)
    {
        if (Raylib.IsWindowFullscreen()) return;
        int w = (int)device.WindowWidth, h = (int)device.WindowHeight;
        if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight()) Raylib.SetWindowSize(w, h);
    }

    private static void Close(bool audio)
    {
        if (audio) Raylib.CloseAudioDevice();
        Raylib.CloseWindow();
    }

    private static void ToggleFullscreen() => Raylib.ToggleBorderlessWindowed();

    private static void SaveUserScreenshot(Engine engine, Letterbox box)
    {
        var dir = engine.DataDirectory?.Path ?? Environment.CurrentDirectory;
        var path = Path.Combine(dir, "screenshots", $"screenshot-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
        if (Screenshot.Capture(path, box)) engine.Log.Info($"Screenshot written to {path}");
        else engine.Log.Warning($"The screenshot could not be written to {path}");
    }
}
