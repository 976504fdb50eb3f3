using RicochetRun.Desktop.Demos;

namespace RicochetRun.Desktop.Tests.Window;

/// <summary>The built program in a real window (under Xvfb when there is no display), judged by its screenshots.</summary>
public sealed class WindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("ricochet-window-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (ProgramRunner.Result Run, PngImage Image) Screenshot(params string[] extra)
    {
        var png = Path.Combine(_dir, "shot.png");
        var run = ProgramRunner.RunWindowed(["--scene", "render-demo", "--screenshot", png, "--at-frame", "60", "--data-dir", Path.Combine(_dir, "data"), .. extra]);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Error}");
        Assert.True(File.Exists(png), "no screenshot was written\n" + run.Error);
        return (run, PngImage.Read(png));
    }

    [WindowFact]
    public void RenderDemo_Screenshot_ShowsEveryShapeWhereItStands_AndTheUi()
    {
        // At debug, so that the first frame's timing line shows.
        var (run, image) = Screenshot("--log-level", "debug");

        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(ScreenshotColors.DistinctColors(image) > 200, "the picture is flat: shading and text should give many colours");

        var cube = ScreenshotColors.Find(image, RenderDemoScene.CubeColor);
        var sphere = ScreenshotColors.Find(image, RenderDemoScene.SphereColor);
        var capsule = ScreenshotColors.Find(image, RenderDemoScene.CapsuleColor);
        var cylinder = ScreenshotColors.Find(image, RenderDemoScene.CylinderColor);
        var button = ScreenshotColors.Find(image, RenderDemoScene.ButtonColor);
        foreach (var (name, found) in new[] { ("cube", cube), ("sphere", sphere), ("capsule", capsule), ("cylinder", cylinder), ("button", button) })
            Assert.True(found.Count > 2000, $"{name}: only {found.Count} pixels of its colour");
        // Smaller things: the particles circling the sphere and the see-through procedural arc.
        var sparkles = ScreenshotColors.Find(image, RenderDemoScene.SparkleColor);
        var arc = ScreenshotColors.Find(image, RenderDemoScene.ArcColor);
        Assert.True(sparkles.Count > 300 && sparkles.MeanX > 270, $"particles: {sparkles}");
        Assert.True(arc.Count > 300, $"arc: {arc}");

        // The scene puts the cube and the capsule left of centre (−x) and the sphere and the cylinder right of it (+x);
        // a mirrored view would swap them.
        Assert.True(cube.MeanX < 270 && capsule.MeanX < 270, $"cube at x {cube.MeanX}, capsule at {capsule.MeanX}");
        Assert.True(sphere.MeanX > 270 && cylinder.MeanX > 270, $"sphere at x {sphere.MeanX}, cylinder at {cylinder.MeanX}");
        // Nearer objects stand lower in the picture than the ones behind them.
        Assert.True(cube.MeanY > capsule.MeanY && sphere.MeanY > cylinder.MeanY);
        // The button sits at the bottom of the screen, over the scene.
        Assert.True(button.MeanY > 780, $"button at y {button.MeanY}");

        // The panel at the top is near white, with the dark title on it.
        var panel = image[60, 200];
        Assert.True(panel.R > 220 && panel.G > 220 && panel.B > 220, $"panel pixel {panel}");
        int dark = 0;
        for (int y = 60; y < 120; y++)
            for (int x = 100; x < 440; x++)
                if (image[x, y] is { R: < 90, G: < 90, B: < 140 }) dark++;
        Assert.True(dark > 1500, $"only {dark} title pixels");

        Assert.Contains("First frame drawn", run.Error);
        Assert.Contains("Quit", run.Error);
    }

    // The logo's fonts are rasterised while the window opens, for the window size asked for; the first frame
    // should find every one it draws with ready.
    [WindowTheory]
    [InlineData("540x960")]
    [InlineData("1080x1200")]
    public void Logo_FirstFrame_FindsEveryFontPrefetched(string size)
    {
        var run = ProgramRunner.RunWindowed(["--frames", "2", "--window-size", size, "--log-level", "debug", "--data-dir", Path.Combine(_dir, "data")]);

        Assert.True(run.ExitCode == 0, run.Error);
        var line = System.Text.RegularExpressions.Regex.Match(run.Error, @"fonts: (\d+) prefetched, (\d+) rasterised in the frame");
        Assert.True(line.Success, run.Error);
        Assert.True(int.Parse(line.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) >= 3, line.Value);
        Assert.Equal("0", line.Groups[2].Value);
    }

    // The native libraries print to the process's own stdout and stderr unless told otherwise: raylib's start-up
    // screen and, without a sound card, ALSA's error lines. By default a user sees only our own few lines; at
    // debug, raylib's and ALSA's lines come through our log.
    [WindowFact]
    public void StartUp_ShowsOnlyOurOwnLines_AndTheNativeOnesAtDebug()
    {
        string[] args = ["--scene", "render-demo", "--frames", "3", "--data-dir", Path.Combine(_dir, "data")];
        var quiet = ProgramRunner.RunWindowed(args);
        var debug = ProgramRunner.RunWindowed([.. args, "--log-level", "debug"]);

        Assert.True(quiet.ExitCode == 0 && debug.ExitCode == 0, quiet.Error + debug.Error);
        Assert.Empty(quiet.Output);
        var lines = quiet.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(lines, l => Assert.Matches(@"^\[frame \d+\] (INFO|WARN|ERROR) ", l));
        Assert.InRange(lines.Length, 4, 6);
        Assert.True(lines.Count(l => l.EndsWith("INFO No audio device: playing silently.", StringComparison.Ordinal)) <= 1);

        Assert.Empty(debug.Output);
        Assert.All(debug.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => Assert.StartsWith("[frame ", l));
        Assert.Contains("DEBUG raylib: Initializing raylib", debug.Error);
    }

    // raylib's build has an F12 capture of its own that writes screenshot000.png into the working directory; the
    // key goes through the X server here, as a real one does, so that raylib sees it too.
    [XvfbFact]
    public void F12_WritesExactlyOneScreenshot_IntoTheDataDirectory()
    {
        var data = Path.Combine(_dir, "data");
        var workingDirectory = Directory.CreateDirectory(Path.Combine(_dir, "cwd")).FullName;

        var run = ProgramRunner.RunWindowedIn(workingDirectory, TimeSpan.FromMinutes(2), ownXServer: true,
            "--scene", "render-demo", "--frames", "40", "--press-key", "F12,20", "--data-dir", data);

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.DoesNotContain("--press-key cannot go through the window system", run.Error);
        Assert.Empty(Directory.EnumerateFileSystemEntries(workingDirectory));
        var shot = Assert.Single(Directory.GetFiles(Path.Combine(data, "screenshots")));
        var image = PngImage.Read(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(ScreenshotColors.Find(image, RenderDemoScene.CubeColor).Count > 2000, "the screenshot does not show the scene");
    }

    // Esc goes through the X server as a player's would: it pauses the level and the game goes on running.
    [XvfbFact]
    public void Esc_PausesALevel_RatherThanEndingTheGame()
    {
        var run = ProgramRunner.RunWindowedIn(_dir, TimeSpan.FromMinutes(2), ownXServer: true,
            "--level", "2", "--frames", "220", "--press-key", "Escape,170", "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(run.ExitCode == 0, run.Error);
        Assert.Contains("Game paused", run.Error);
        Assert.Contains("Stopped after 220 frames", run.Error);
    }

    /// <summary>Pixels of the button (logical rect 110..430 × 80..180, y up) that are orange, and how bright they are on average.</summary>
    private static (int Orange, double MeanValue, int White) ButtonPixels(PngImage image)
    {
        int orange = 0, white = 0;
        double value = 0;
        for (int y = 960 - 175; y < 960 - 85; y++)
        {
            for (int x = 130; x < 410; x++)
            {
                var (r, g, b) = image[x, y];
                if (r > 200 && g > 200 && b > 200) white++;
                float h = ScreenshotColors.Hue(r / 255f, g / 255f, b / 255f, out float s, out float v);
                if (s > 0.6f && h > 15 && h < 40) { orange++; value += v; }
            }
        }
        return (orange, orange == 0 ? 0 : value / orange, white);
    }

    [WindowFact]
    public void PressOnTheButton_ShowsItPressed_AndReleasingRunsItsHandler()
    {
        var idle = ButtonPixels(Screenshot().Image);
        var held = ButtonPixels(Screenshot("--press", "270,130,50,70").Image);
        var clicked = ButtonPixels(Screenshot("--press", "270,130,40,45").Image);

        Assert.True(idle.Orange > 15000 && held.Orange > 15000 && clicked.Orange > 10000, $"{idle} {held} {clicked}");
        // Held down, the button is drawn with its pressed tint (three quarters of the brightness).
        Assert.InRange(held.MeanValue / idle.MeanValue, 0.65, 0.85);
        Assert.InRange(clicked.MeanValue / idle.MeanValue, 0.95, 1.05);
        // The demo's handler swaps the label for a longer one.
        Assert.True(clicked.White > idle.White * 1.4, $"label pixels {idle.White} before, {clicked.White} after the click");
    }

    [WindowFact]
    public void WideWindow_IsLetterboxed_AndTheScreenshotIsTheGameArea()
    {
        var (_, image) = Screenshot("--window-size", "800x600");

        // 960 logical pixels into 600 gives a scale of 0.625, so the game area is 337.5 (rounded) by 600.
        Assert.Equal((338, 600), (image.Width, image.Height));
        var cube = ScreenshotColors.Find(image, RenderDemoScene.CubeColor);
        var sphere = ScreenshotColors.Find(image, RenderDemoScene.SphereColor);
        Assert.True(cube.Count > 500 && sphere.Count > 500, $"cube {cube.Count}, sphere {sphere.Count}");
        Assert.True(cube.MeanX < image.Width / 2f && sphere.MeanX > image.Width / 2f);
    }

    [WindowFact]
    public void Fullscreen_FillsTheScreen_KeepingThePortraitShape()
    {
        var (_, image) = Screenshot("--fullscreen");

        // The screen (1024 px tall under the tests' Xvfb) decides the size; the shape stays 540:960.
        Assert.NotEqual((540, 960), (image.Width, image.Height));
        Assert.Equal(540.0 / 960.0, image.Width / (double)image.Height, 2);
    }

    [WindowFact]
    public void EveryShaderCompiles_AndABrokenOneIsRefused()
    {
        var run = ProgramRunner.RunWindowed("check-shaders");

        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        foreach (var name in new[] { "instanced-lit", "instanced-blob", "mesh-lit" }) Assert.Contains($"ok {name}", run.Output);
        Assert.Contains("ok broken shader refused", run.Output);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(":7391")] // set, but no server behind it: the window call would crash the process
    public void NoDisplay_SaysSoInOneLine_AndExitsWithOne(string? display)
    {
        var run = ProgramRunner.RunPlain(new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
            "--scene", "render-demo", "--data-dir", Path.Combine(_dir, "data"));

        Assert.Equal(1, run.ExitCode);
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var line = Assert.Single(lines, l => l.Contains("display", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("--headless", line);
        Assert.Contains("xvfb-run", line);
        Assert.DoesNotContain("Unhandled", run.Error);
    }

    // Ten thousand frames of a restless player in the real window: presses, drags, keys (F11 and F12 among them),
    // two fingers, and the window resized under the game now and then.
    [WindowFact]
    public void RandomInput_TenThousandFramesInTheWindow_WithoutAnError()
    {
        var run = ProgramRunner.RunWindowed(TimeSpan.FromMinutes(10),
            "--random-input", "1", "--frames", "10000", "--data-dir", Path.Combine(_dir, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{Tail(run.Error)}");
        Assert.DoesNotContain(" ERROR ", run.Error);
        Assert.DoesNotContain("Unhandled", run.Error);
        Assert.Contains("Event Debug Level Start", run.Error);
        Assert.Contains("[frame 10000] INFO Quit", run.Error);

        static string Tail(string text) => text.Length > 4000 ? text[^4000..] : text;
    }
}
