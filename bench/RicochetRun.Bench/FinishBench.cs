using BenchmarkDotNet.Attributes;
using RicochetRun.Platform;
using RicochetRun.Platform.Scenes;

namespace RicochetRun.Bench;

/// <summary>
/// One frame (1/60 s) after a win on the finish course: <see cref="Followers"/> followers dancing at their houses,
/// the camera following, the house labels tracking their roofs and the win panel over it all. What the end of a
/// level costs per frame, and what it allocates while it stands there.
/// </summary>
[MemoryDiagnoser]
public class FinishBench
{
    private const float Frame = 1f / 60f;

    private Engine _engine = null!;

    [Params(1, 5, 10)]
    public int Followers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        FinishCourse.Built built = null!;
        _engine = new Engine(new EngineOptions
        {
            Scenes = new SceneBuildList([new SceneDefinition("finish", e =>
                built = FinishCourse.Build(e, new FinishCourse.Course { FollowerCount = Followers, AutoStart = true }))]),
        });
        _engine.Start();
        _engine.RunFrame(Frame); // the scene is built in the first frame
        for (int i = 0; i < 3000 && !built.Win.IsDecided; i++) _engine.RunFrame(Frame);
        if (!built.Win.IsDecided) throw new InvalidOperationException("the course was not decided");
        // The walkers home, the count-up over: the end screen standing.
        for (int i = 0; i < 360; i++) _engine.RunFrame(Frame);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Quit();

    [Benchmark]
    public void OneFrame() => _engine.RunFrame(Frame);
}
