using BenchmarkDotNet.Running;
using RicochetRun.Bench.Levels;

namespace RicochetRun.Bench;

public static class Program
{
    /// <summary>
    /// Runs the benchmarks named on the command line (<c>--filter '*Frame*'</c>), or asks which;
    /// <c>render</c> runs the window's frame-rate harness instead (under a display); <c>level</c> plays the shipped
    /// levels headless and prints their frame cost, allocations and load times; <c>analytics-report</c> times the
    /// analytics report and plot over a generated store; <c>container</c> times the save container against openssl's
    /// speed on this machine; <c>memory</c> reads the program's resident memory while it plays a level.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "render") return RenderBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "level") return LevelBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "stress") return StressBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "rays") return PairedBulletRays.Run(args[1..]);
        if (args.Length > 0 && args[0] == "clones") return CloneBench.Loop(args[1..]);
        if (args.Length > 0 && args[0] == "crowd") return CrowdRunBench.Loop(args[1..]);
        if (args.Length > 0 && args[0] == "analytics-report") return AnalyticsReportBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "container") return ContainerBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == "memory") return MemoryBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == LevelLoadBench.ColdCommand) return LevelLoadBench.RunColdChild(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
