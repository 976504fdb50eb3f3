using RicochetRun.Desktop.Hosting;
using RicochetRun.Platform;
using RicochetRun.Platform.Scenes;

namespace RicochetRun.Desktop.Tests.Hosting;

/// <summary>When the game enters the runtime's no-collection region, against a stand-in runtime (a real region holds for the whole test process).</summary>
public sealed class CollectionHoldTests
{
    private sealed class FakeRuntime : CollectionHold.IRuntime
    {
        public bool Refuses;
        public List<string> Calls { get; } = [];
        public bool InRegion { get; set; }
        public long AllocatedBytes { get; set; }

        public bool TryStart(long bytes)
        {
            Calls.Add($"start {bytes >> 20} MiB at {AllocatedBytes >> 20}");
            InRegion = !Refuses;
            return InRegion;
        }

        public void End()
        {
            Calls.Add($"end at {AllocatedBytes >> 20}");
            InRegion = false;
        }
    }

    private static Engine TwoScenes() =>
        new(new EngineOptions { Scenes = new SceneBuildList([new SceneDefinition("a", _ => { }), new SceneDefinition("b", _ => { })]) });

    /// <summary>
    /// Frames in which a load happens (L) or not (.), with the bytes allocated by then (MiB): the region is entered
    /// at the first load, kept over frames and loads while more than its reserve of 16 MiB is left, entered again at
    /// the first load after that or after the runtime left it by itself, and ended at quit.
    /// </summary>
    [Fact]
    public void Region_IsEnteredAtLoads_OnlyWhenNoneHoldsOrHalfIsUsed_AndEndedAtQuit()
    {
        var runtime = new FakeRuntime();
        var engine = TwoScenes();
        var hold = new CollectionHold(runtime);
        engine.AddModule(hold);
        engine.Start();
        void Frame(bool load, long mib)
        {
            runtime.AllocatedBytes = mib << 20;
            if (load) engine.LoadScene(engine.ActiveScene.BuildIndex == 0 ? 1 : 0);
            engine.RunFrame(1f / 60f);
        }

        Frame(load: false, 1);  // the first scene's own load
        Frame(load: false, 2);
        Frame(load: true, 20);  // 19 MiB used: kept
        Frame(load: true, 48);  // 47 MiB used, 17 left: kept
        Frame(load: false, 50); // the reserve reached, but no load here
        Frame(load: false, 51);
        Frame(load: true, 52);  // the load after it: entered again
        runtime.InRegion = false; // the runtime ran out and left by itself
        Frame(load: true, 60);
        Frame(load: false, 61);
        engine.Quit();

        Assert.Equal(["start 64 MiB at 1", "end at 52", "start 64 MiB at 52", "start 64 MiB at 60", "end at 61"], runtime.Calls);
        Assert.Equal(3, hold.Entered);
    }

    [Fact]
    public void RefusedRegion_IsAskedForAgainAtTheNextLoad_AndNotEndedAtQuit()
    {
        var runtime = new FakeRuntime { Refuses = true };
        var engine = TwoScenes();
        engine.AddModule(new CollectionHold(runtime));
        engine.Start();
        engine.RunFrame(1f / 60f);
        engine.LoadScene(1);
        engine.RunFrame(1f / 60f);
        engine.RunFrame(1f / 60f);
        engine.Quit();

        Assert.Equal(["start 64 MiB at 0", "start 64 MiB at 0"], runtime.Calls);
    }
}
