using System.Diagnostics;
using RicochetRun.Platform;

namespace RicochetRun.Bench.Levels;

/// <summary>
/// Time from asking for a level scene to the end of its first frame: the old scene torn down, the level file
/// read, the scene built, its create, enable and start hooks run, and one frame of play. Cold is the first
/// level scene of a process (after the logo scene has shown, as in the game), so it pays for the JIT and for
/// first reads; warm is a load of a level that has loaded before.
/// </summary>
public static class LevelLoadBench
{
    /// <summary>The subcommand that a cold-load child process runs; it prints one figure in milliseconds.</summary>
    public const string ColdCommand = "level-load-cold";

    public static double TimeOneLoad(Engine engine)
    {
        long start = Stopwatch.GetTimestamp();
        if (!engine.LoadScene(LevelRig.LevelIndex)) throw new InvalidOperationException("The level scene is not in the build.");
        engine.RunFrame(LevelPlay.FrameTime);
        double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        if (engine.ActiveScene.BuildIndex != LevelRig.LevelIndex) throw new InvalidOperationException("The level scene did not load.");
        return ms;
    }

    /// <summary>One load after a first one, <paramref name="loads"/> times over, with a few frames of play between them.</summary>
    public static double[] Warm(string levelFile, int loads)
    {
        var engine = LevelRig.Create(levelFile, out var data);
        try
        {
            engine.Start();
            engine.RunFrame(LevelPlay.FrameTime);
            TimeOneLoad(engine);
            var times = new double[loads];
            for (int i = 0; i < loads; i++)
            {
                engine.RunFrames(10, LevelPlay.FrameTime);
                times[i] = TimeOneLoad(engine);
            }
            return times;
        }
        finally
        {
            LevelRig.Dispose(engine, data);
        }
    }

    /// <summary>The argument that has a cold-load child play the logo and loading scenes as the window does.</summary>
    public const string PacedArgument = "paced";

    /// <summary>
    /// Run in a fresh process: the logo scene's first frame, then the first level load, timed. With
    /// <see cref="PacedArgument"/>, the game's own flow instead: the window's start-up warm-up is started after the
    /// first frame, frames run at 60 a second of wall time through the logo and the loading bar, and the frame in
    /// which the level's scene takes over is timed.
    /// </summary>
    public static int RunColdChild(string[] args)
    {
        var engine = LevelRig.Create(args[0], out var data);
        engine.Start();
        long jitted = 0;
        double ms = args.Length > 1 && args[1] == PacedArgument ? TimePacedLoad(engine, ref jitted) : TimeFirstLoad(engine, ref jitted);
        LevelRig.Dispose(engine, data);
        Console.WriteLine(FormattableString.Invariant($"{ms:F3} {jitted}"));
        return 0;
    }

    private static double TimeFirstLoad(Engine engine, ref long jitted)
    {
        engine.RunFrame(LevelPlay.FrameTime);
        long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        double ms = TimeOneLoad(engine);
        jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
        return ms;
    }

    private static double TimePacedLoad(Engine engine, ref long jitted)
    {
        var warmup = new RicochetRun.Desktop.Hosting.StartupWarmup();
        long frameTicks = Stopwatch.Frequency / 60;
        long next = Stopwatch.GetTimestamp();
        for (int frame = 1; frame <= 60 * 10; frame++)
        {
            long before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
            long start = Stopwatch.GetTimestamp();
            engine.RunFrame(LevelPlay.FrameTime);
            double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            if (engine.ActiveScene.BuildIndex == LevelRig.LevelIndex)
            {
                jitted = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;
                return ms;
            }
            if (frame == 1) warmup.Start();
            next += frameTicks;
            while (Stopwatch.GetTimestamp() < next) Thread.Sleep(1);
        }
        throw new InvalidOperationException("The game's flow did not reach the level in ten seconds.");
    }

    /// <summary>One cold load: its time, and the methods the JIT compiled on the frame thread during it.</summary>
    public readonly record struct ColdLoad(double Ms, long Jitted);

    /// <summary>Starts <paramref name="launches"/> processes, each timing its first level load (as the game paces it, with <paramref name="paced"/>).</summary>
    public static ColdLoad[] Cold(string levelFile, int launches, bool paced = false)
    {
        var bench = Path.Combine(AppContext.BaseDirectory, typeof(LevelLoadBench).Assembly.GetName().Name + ".dll");
        var times = new List<ColdLoad>();
        for (int i = 0; i < launches; i++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { bench, ColdCommand, levelFile }) psi.ArgumentList.Add(a);
            if (paced) psi.ArgumentList.Add(PacedArgument);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            var fields = output.Trim().Split(' ');
            if (p.ExitCode != 0 || fields.Length != 2 || !double.TryParse(fields[0], System.Globalization.CultureInfo.InvariantCulture, out double ms)
                || !long.TryParse(fields[1], System.Globalization.CultureInfo.InvariantCulture, out long jitted))
                throw new InvalidOperationException($"The cold-load process failed ({p.ExitCode}): {output} {stderr.Result}");
            times.Add(new ColdLoad(ms, jitted));
        }
        return [.. times];
    }
}
