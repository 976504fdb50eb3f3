using BenchmarkDotNet.Running;

namespace RicochetRun.Bench;

public static class Program
{
    /// <summary>Runs the benchmarks named on the command line (<c>--filter '*Frame*'</c>), or asks which.</summary>
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
