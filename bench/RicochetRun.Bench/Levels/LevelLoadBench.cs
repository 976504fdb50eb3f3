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

    /// <summary>Run in a fresh process: the logo scene's first frame, then the first level load, timed.</summary>
    public static int RunColdChild(string[] args)
    {
        var engine = LevelRig.Create(args[0], out var data);
        engine.Start();
        engine.RunFrame(LevelPlay.FrameTime);
        double ms = TimeOneLoad(engine);
        LevelRig.Dispose(engine, data);
        Console.WriteLine(ms.ToString("F3", System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }

    /// <summary>Starts <paramref name="launches"/> processes, each timing its first level load.</summary>
    public static double[] Cold(string levelFile, int launches)
    {
        var bench = Path.Combine(AppContext.BaseDirectory, typeof(LevelLoadBench).Assembly.GetName().Name + ".dll");
        var times = new List<double>();
        for (int i = 0; i < launches; i++)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { bench, ColdCommand, levelFile }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var stderr = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0 || !double.TryParse(output.Trim(), System.Globalization.CultureInfo.InvariantCulture, out double ms))
                throw new InvalidOperationException($"The cold-load process failed ({p.ExitCode}): {output} {stderr.Result}");
            times.Add(ms);
        }
        return [.. times];
    }
}
