/*
 * Runs small coroutines on a probe behaviour and checks at which frame, and at which point inside
 * that frame, each kind of wait resumes. The probe's Update and the routine bodies write to one
 * shared list, so the order of entries shows the order of phases within a frame. Run builds a
 * world, starts it and advances it; a test then compares the list, or changes the owner's state
 * and runs more frames. The later tests cover how a routine ends with its owner and what happens
 * when one is started on an owner that is disabled or already marked for destruction.
 */
using System.Collections;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Routines;

namespace RicochetRun.Platform.Tests.Routines.Behavior;

public class RoutineWaitTests
{
    /// <summary>Notes the frame and the phase at which each step of a routine runs.</summary>
    public sealed class Runner : Behaviour
    {
        public readonly List<string> Steps = [];
        /// <summary>
        /// Read once, in Start, so it has to be set while the scene is being built; a later
        /// assignment has no effect.
        /// </summary>
        public Func<Runner, IEnumerator>? Body;
        /// <summary>
        /// Still null while the routine's first step runs, because that step runs inside
        /// StartCoroutine, before the assignment.
        /// </summary>
        public Routine? Handle;

        protected override void Start()
        {
            if (Body is not null) Handle = StartCoroutine(Body(this));
        }

        /// <summary>
        /// The marker that splits each frame: an entry before it ran ahead of Update, an entry
        /// after it ran later in the same frame.
        /// </summary>
        protected override void Update() => Steps.Add($"update@{Engine!.Time.FrameCount}");

        public void Note(string what) => Steps.Add($"{what}@{Engine!.Time.FrameCount}");
    }

    /// <summary>
    /// Needs at least one frame: the scene's objects exist only once the first frame has run, and
    /// with zero frames the returned runner would still be null.
    /// </summary>
    private static (TestWorld World, Runner Runner) Run(Func<Runner, IEnumerator> body, int frames)
    {
        Runner runner = null!;
        var w = new TestWorld(_ => { runner = new SceneObject("r").AddComponent<Runner>(); runner.Body = body; });
        w.Engine.Start();
        w.Frames(frames);
        return (w, runner);
    }

    private static IEnumerator NextFrame(Runner r)
    {
        r.Note("first");
        yield return null;
        r.Note("second");
    }

    private static IEnumerator EndOfFrame(Runner r)
    {
        r.Note("first");
        yield return WaitForEndOfFrame.Instance;
        r.Note("end");
    }

    private static IEnumerator Seconds(Runner r)
    {
        r.Note("first");
        yield return new WaitForSeconds(0.5f);
        r.Note("later");
    }

    private static IEnumerator Fixed(Runner r)
    {
        r.Note("first");
        yield return WaitForFixedUpdate.Instance;
        r.Note("fixed");
    }

    private static IEnumerator Nested(Runner r)
    {
        r.Note("outer");
        yield return NextFrame(r);
        r.Note("after");
    }

    private static IEnumerator NestedTwice(Runner r)
    {
        r.Note("top");
        yield return Nested(r);
        r.Note("back");
    }

    /// <summary>
    /// Each row holds a case name, a routine body and the complete list of steps over three frames.
    /// Because the whole list is compared, a step that runs twice, or runs in the right frame but
    /// on the wrong side of Update, fails the row.
    /// </summary>
    public static TheoryData<string, Func<Runner, IEnumerator>, string[]> Waits => new()
    {
        // The first step runs inside StartCoroutine, at the start phase of frame 1 (before Update).
        // Frame 1 is shorter than a fixed step, so the first fixed step comes in frame 2.
        { "next frame resumes after the next frame's update", NextFrame, ["first@1", "update@1", "update@2", "second@2", "update@3"] },
        { "end of frame resumes in the same frame, after the updates", EndOfFrame, ["first@1", "update@1", "end@1", "update@2", "update@3"] },
        { "a fixed step wait resumes at the next fixed step, before update", Fixed, ["first@1", "update@1", "fixed@2", "update@2", "update@3"] },
        { "a nested routine runs inline and its parent resumes after it", Nested, ["outer@1", "first@1", "update@1", "update@2", "second@2", "after@2", "update@3"] },
        { "two levels of nesting unwind one parent at a time", NestedTwice, ["top@1", "outer@1", "first@1", "update@1", "update@2", "second@2", "after@2", "back@2", "update@3"] },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Wait_ResumesAtItsPointOfTheFrame(string name, Func<Runner, IEnumerator> body, string[] expected)
    {
        var (w, runner) = Run(body, 3);
        Assert.Equal(expected, runner.Steps);
        // The case name goes in front of each entry, so a failure prints which wait caused the
        // warning.
        Assert.Empty(w.Log.Entries.Where(e => e.Level >= Platform.Logging.LogLevel.Warning).Select(e => $"{name}: {e}"));
    }

    [Fact]
    public void WaitForSeconds_UsesScaledGameTime()
    {
        // 29 frames stop short of the resume at frame 31, and the three extra frames below reach
        // frame 32, one past it.
        var (w, runner) = Run(Seconds, 29);
        Assert.DoesNotContain(runner.Steps, s => s.StartsWith("later", StringComparison.Ordinal));
        w.Frames(3);
        var later = Assert.Single(runner.Steps, s => s.StartsWith("later", StringComparison.Ordinal));
        // 0.5 s at 60 fps: 30 frames after frame 1.
        Assert.Equal("later@31", later);
    }

    [Fact]
    public void AsyncOperation_ResumesWhenTheLoadIsDone()
    {
        // Frame counts are positive once a frame has run, so a value above zero can only come from
        // the callback.
        var done = -1L;
        // The second, empty builder gives the build a scene with index 1 to load. Twelve frames
        // leave ample room for a load that TestWorld sets to four.
        var w = new TestWorld(_ =>
        {
            var keeper = new SceneObject("keeper").AddComponent<Runner>();
            keeper.Body = r => WaitLoad(r, v => done = v);
        }, _ => { });
        w.Engine.Start();
        w.Frames(12);
        Assert.True(done > 0, "the routine resumed");
        Assert.Equal(1, w.Engine.ActiveScene.BuildIndex);

        static IEnumerator WaitLoad(Runner r, Action<long> report)
        {
            // Loading scene 1 removes the objects of scene 0. Without this call the runner would
            // go with them, and its routine would end before it could report.
            r.Engine!.DontDestroyOnLoad(r.SceneObject);
            var op = r.Engine.LoadSceneAsync(1)!;
            yield return op;
            report(r.Engine.Time.FrameCount);
        }
    }

    [Theory]
    [InlineData("disable the behaviour")]
    [InlineData("deactivate the object")]
    [InlineData("destroy the object")]
    [InlineData("stop all routines")]
    public void Routine_EndsWithItsOwner(string how)
    {
        // Two frames give two ticks: one at the start phase of frame 1 and one after the update of
        // frame 2.
        var (w, runner) = Run(Forever, 2);
        int before = runner.Steps.Count(s => s.StartsWith("tick", StringComparison.Ordinal));
        switch (how)
        {
            case "disable the behaviour": runner.Enabled = false; break;
            case "deactivate the object": runner.SceneObject.SetActive(false); break;
            case "destroy the object": w.Engine.Destroy(runner.SceneObject); break;
            // Reached by "stop all routines", the only way of ending that leaves the owner
            // enabled, active and alive.
            default: runner.StopAllCoroutines(); break;
        }
        if (how == "disable the behaviour" || how == "deactivate the object")
        {
            // Enabling again must not revive the old routine.
            runner.SceneObject.SetActive(true);
            runner.Enabled = true;
        }
        // A routine that had survived would add about five ticks here, far more than the single
        // one allowed after a destroy.
        w.Frames(5);
        Assert.True(before >= 2);
        // A destroyed object lives to the end of the frame it was destroyed in, so its routine may step once more.
        int allowed = how == "destroy the object" ? before + 1 : before;
        Assert.Equal(allowed, runner.Steps.Count(s => s.StartsWith("tick", StringComparison.Ordinal)));
        Assert.True(runner.Handle!.IsFinished);

        static IEnumerator Forever(Runner r)
        {
            while (true)
            {
                r.Note("tick");
                yield return null;
            }
        }
    }

    [Fact]
    public void StartingOnADisabledBehaviour_WarnsAndDoesNothing()
    {
        // The body ends at its first step, so the routine started by hand below is the only one
        // that could leave entries.
        var (w, runner) = Run(_ => Empty(), 1);
        runner.Enabled = false;
        var handle = runner.StartCoroutine(NextFrame(runner));
        Assert.Null(handle);
        // No further frame is needed for this check, since a started routine would have run its
        // first step inside StartCoroutine.
        Assert.DoesNotContain(runner.Steps, s => s.StartsWith("first", StringComparison.Ordinal));
        Assert.Contains(w.Log.Messages(RicochetRun.Platform.Logging.LogLevel.Warning), m => m.Contains("Routine not started"));

        static IEnumerator Empty() { yield break; }
    }

    // A routine that restarts itself every period on an object whose removal timer ran out earlier in the same
    // frame is the common case: it must neither warn nor outlive the object.
    [Fact]
    public void StartingOnABehaviourDestroyedThisFrame_RunsItsFirstStep_AndEndsWithTheObject()
    {
        var (w, runner) = Run(_ => Empty(), 1);
        w.Engine.Destroy(runner.SceneObject);
        var handle = runner.StartCoroutine(Seconds(runner));
        // 60 frames are one second, twice the routine's wait of 0.5 s, so "later" would have
        // appeared if the routine had outlived the object.
        w.Frames(60);
        Assert.NotNull(handle);
        Assert.Single(runner.Steps, s => s.StartsWith("first", StringComparison.Ordinal));
        Assert.DoesNotContain(runner.Steps, s => s.StartsWith("later", StringComparison.Ordinal));
        Assert.True(handle.IsFinished);
        Assert.Empty(w.Log.Messages(RicochetRun.Platform.Logging.LogLevel.Warning));

        static IEnumerator Empty() { yield break; }
    }
}
