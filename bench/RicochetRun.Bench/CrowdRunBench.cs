using System.Numerics;
using BenchmarkDotNet.Attributes;
using RicochetRun.Platform;
using RicochetRun.Platform.Scenes;

namespace RicochetRun.Bench;

/// <summary>
/// One frame (1/60 s) of the runner with its shield running with a crowd of <see cref="Followers"/> laid out behind it,
/// past standing civilians that fall behind and shield pieces that shrink away: what the shield and the crowd
/// cost per frame, and what they allocate in steady play.
/// </summary>
[MemoryDiagnoser]
public class CrowdRunBench
{
    private const float Frame = 1f / 60f;

    private Engine _engine = null!;

    [Params(0, 12, 30)]
    public int Followers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions
        {
            Scenes = new SceneBuildList([new SceneDefinition("crowd", e =>
            {
                var runner = ShieldTemplates.BuildRunner(new ShieldTemplates.RunnerValues { WithCamera = false, VerticalSpeed = 0f });
                ShieldDemo.BuildManagers(runner, CombatTemplates.CreateBullet());
                CombatDemo.BuildGround(200f);
                var follower = ShieldTemplates.CreateFollower();
                for (int i = 0; i < Followers; i++) e.Instantiate(follower, runner.Crowd).Transform.LocalPosition = new Vector3(i % 3 - 1, 0, -2 - i * 0.5f);
                var civilian = ShieldTemplates.CreateNeutralCivil(runner.Crowd);
                var pickup = ShieldTemplates.CreateShieldPiece(runner.ShieldScaleUp);
                for (int i = 0; i < 5; i++)
                {
                    e.Instantiate(civilian, new Vector3(3f, 0, -3f * i), civilian.Transform.Rotation);
                    e.Instantiate(pickup, new Vector3(-3f, 0, -3f * i), Quaternion.Identity);
                }
            })]),
        });
        _engine.Start();
        _engine.RunFrame(Frame);
        Actions.OnFirstClick?.Invoke();
        // The crowd in its places, the passed pieces shrunk: steady play.
        for (int i = 0; i < 300; i++) _engine.RunFrame(Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Quit();

    [Benchmark]
    public void OneFrame() => _engine.RunFrame(Frame);

    /// <summary>The same frame in a plain loop, for a profiler: <c>crowd [--followers 30] [--rounds 5] [--frames 3000]</c>.</summary>
    public static int Loop(string[] args)
    {
        var bench = new CrowdRunBench { Followers = Levels.LevelBench.IntArg(args, "--followers", 30) };
        int rounds = Levels.LevelBench.IntArg(args, "--rounds", 5);
        int frames = Levels.LevelBench.IntArg(args, "--frames", 3000);
        bench.Setup();
        for (int r = 0; r < rounds; r++)
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            for (int i = 0; i < frames; i++) bench.OneFrame();
            var elapsed = System.Diagnostics.Stopwatch.GetElapsedTime(start);
            Console.WriteLine($"round {r + 1}: {elapsed.TotalMicroseconds / frames:F1} µs a frame with {bench.Followers} followers");
        }
        bench.Cleanup();
        return 0;
    }
}
