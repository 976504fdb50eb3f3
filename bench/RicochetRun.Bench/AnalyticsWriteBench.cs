using BenchmarkDotNet.Attributes;
using RicochetRun.Platform;
using RicochetRun.Platform.Analytics;
using RicochetRun.Platform.Scenes;
using RicochetRun.Platform.Storage;

namespace RicochetRun.Bench;

/// <summary>
/// What a progression event costs. <see cref="SendOnFrameThread"/> is the call the game makes inside a frame,
/// with the background writer running against a real store; <see cref="AppendOneRow"/> and
/// <see cref="AppendBatchOf100"/> are the writer's disk work on the worker thread (one transaction each, WAL, synchronous
/// NORMAL, time-ordered event ids as the SDK makes them).
/// </summary>
[MemoryDiagnoser]
public class AnalyticsWriteBench
{
    private DataDirectory _dir = null!;
    private GameAnalytics _sdk = null!;
    private AnalyticsStore _store = null!;
    private AnalyticsEvent[] _batch = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = DataDirectory.CreateTemporary("ricochet-bench");
        var engine = new Engine(new EngineOptions { Scenes = new SceneBuildList([new SceneDefinition("empty", _ => { })]), DataDirectory = _dir });
        _sdk = engine.GetOrAddModule<GameAnalytics>();
        _sdk.SetBuildVersion("1.6");
        _sdk.Initialize();
        _store = AnalyticsStore.Open(Path.Combine(_dir.Path, "bench-direct.db"));
        _batch = [.. Enumerable.Range(0, 100).Select(_ => NewEvent())];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _sdk.Dispose();
        _store.Dispose();
        Directory.Delete(_dir.Path, recursive: true);
    }

    [Benchmark]
    public void SendOnFrameThread() => _sdk.AddProgressionEvent(ProgressionStatus.Start, "Level_001");

    [Benchmark]
    public void AppendOneRow() => _store.Append([NewEvent()]);

    [Benchmark(OperationsPerInvoke = 100)]
    public void AppendBatchOf100()
    {
        for (int i = 0; i < _batch.Length; i++) _batch[i] = _batch[i] with { EventId = Guid.CreateVersion7() };
        _store.Append(_batch);
    }

    private static AnalyticsEvent NewEvent() =>
        new(Guid.CreateVersion7(), DateTimeOffset.UtcNow, Guid.Empty, "1.6", ProgressionStatus.Start, "Level_001", 1);
}
