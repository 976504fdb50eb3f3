/*
 * Pins the order in which the engine runs component hooks and what destroying, disabling or
 * failing does to it. Most cases are rows run by Hooks_RunInContractOrder: Scene fills the world,
 * Drive acts on it, and the journal that the Probe components write to must match Expected.
 * TestWorld.Started already runs one full frame, so rows with an empty Drive still see Update and
 * LateUpdate, and many others clear the journal first. The remaining tests cover what a list of
 * hooks can't show, such as pass caps, delayed destruction and null comparison.
 */
using System.Collections;
using RicochetRun.Platform.Logging;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Physics;
using RicochetRun.Platform.Routines;
using RicochetRun.Platform.Tweening;

namespace RicochetRun.Platform.Tests.Objects.Behavior;

public class LifecycleContractTests
{
    /// <summary>
    /// A row: what happens (building scene 0, then driving frames), the hooks that must follow, in order, and the
    /// one error the log must hold (none when null).
    /// </summary>
    public sealed record Row(string Name, Action<Engine, List<string>> Scene, Action<TestWorld, List<string>> Drive, string[] Expected, string? Error = null)
    {
        public override string ToString() => Name;
    }

    private static Probe Add(SceneObject o, string tag, List<string> journal) => Probe.AddTo(o, tag, journal);

    private static SceneObject Obj(string name) => new(name);

    private static Probe First(TestWorld w) => w.Engine.FindObjectOfType<Probe>()!;

    /// <summary>Runs <paramref name="action"/> in the probe's next Update only.</summary>
    private static void OnNextUpdate(Probe p, Action<Probe> action) => p.OnUpdateDo = x =>
    {
        // Cleared before the action runs, so the action stays a one-off even if it throws.
        x.OnUpdateDo = null;
        action(x);
    };

    private static IEnumerator NoteAfter(float seconds, string note, List<string> journal)
    {
        yield return new WaitForSeconds(seconds);
        journal.Add(note);
    }

    /// <summary>A delayed call and a tween, both owned by the probe, that each write a line when they finish.</summary>
    private static void StartOwnedWork(Probe owner, List<string> journal)
    {
        // Passing through the owner's StartCoroutine is what ties the delayed call to the probe's
        // life.
        owner.StartCoroutine(NoteAfter(0.05f, "delayed call", journal));
        // The setter discards the value because what matters is whether OnComplete gets called.
        Tweens.To(owner, () => 0f, _ => { }, 1f, 0.05f).OnComplete(() => journal.Add("tween done"));
    }

    public static TheoryData<Row> Rows => new()
    {
        new Row("scene object runs awake, enable, start, update, late update",
            (_, j) => Add(Obj("a"), "A", j),
            (w, _) => { },
            ["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"]),

        new Row("two objects: one object's create and enable hooks before the next object's",
            (_, j) => { Add(Obj("a"), "A", j); Add(Obj("b"), "B", j); },
            (w, _) => { },
            ["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"]),

        new Row("component added inside another's awake wakes inside that call and starts the same frame",
            (_, j) =>
            {
                var a = Add(Obj("a"), "A", j);
                // Adding B from inside A's Awake nests its hooks: B.Awake and B.OnEnable are
                // written before A's own OnEnable. Start then runs for both in the usual order.
                a.OnAwakeDo = p => Add(p.SceneObject, "B", j);
            },
            (w, _) => { },
            ["A.Awake", "B.Awake", "B.OnEnable", "A.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"]),

        new Row("created and destroyed in the same frame: awake, enable, then disable and destroy at frame end, never start",
            (_, j) =>
            {
                // The driver writes to a throwaway list, which keeps its own hooks out of the
                // journal and leaves only B's to compare.
                var driver = Add(Obj("driver"), "D", []);
                driver.OnStartDo = d =>
                {
                    var b = Add(new SceneObject("b"), "B", j);
                    d.Engine!.Destroy(b.SceneObject);
                    // The destroy request has been made, but removal waits for the end of the
                    // frame, so the overloaded == must still report the object as alive.
                    j.Add(b.SceneObject == null ? "null-before-end" : "alive-before-end");
                };
            },
            (w, _) => w.Frames(2),
            ["B.Awake", "B.OnEnable", "alive-before-end", "B.OnDisable", "B.OnDestroy"]),

        new Row("destroyed during update: late update still runs that frame, no update afterwards",
            (_, j) =>
            {
                var a = Add(Obj("a"), "A", j);
                // Destroy only makes a request here: LateUpdate still runs in this frame, and the
                // disable and destroy hooks follow at its end.
                a.OnUpdateDo = p => p.Engine!.Destroy(p.SceneObject);
            },
            (w, _) => w.Frames(2),
            ["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy"]),

        new Row("disabled inside a trigger entry: disable hook at once, no more updates",
            (_, j) => Add(Obj("a"), "A", j),
            (w, j) =>
            {
                var probe = w.Engine.FindObjectOfType<Probe>()!;
                probe.OnTriggerDo = p => p.Enabled = false;
                // The trigger is sent by hand between frames, so the row doesn't depend on physics
                // finding a contact. Disabling inside the handler must write OnDisable at once,
                // and the two frames that follow must add nothing.
                w.Engine.SendTriggerEnter(probe.SceneObject, probe.SceneObject.AddComponent<BoxCollider>());
                w.Frames(2);
            },
            ["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.OnTriggerEnter", "A.OnDisable"]),

        new Row("inactive object: no hooks until activated, then awake, enable and start",
            (_, j) => { var o = Obj("a"); o.SetActive(false); Add(o, "A", j); },
            (w, j) =>
            {
                // Written before activation, so it has to come first in the journal; any hook
                // ahead of it would have run while the object was inactive.
                j.Add("activate");
                w.Engine.Objects[0].SetActive(true);
                w.Frames(1);
            },
            ["activate", "A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate"]),

        new Row("child of a deactivated parent gets its disable hook after the parent's",
            (_, j) =>
            {
                var parent = Obj("p");
                Add(parent, "P", j);
                var child = Obj("c");
                child.Transform.SetParent(parent.Transform);
                Add(child, "C", j);
            },
            (w, j) =>
            {
                // Drops the hooks from creation and the first frame, so that Expected holds just
                // the effects of the deactivation.
                j.Clear();
                w.Engine.Find("p")!.SetActive(false);
            },
            ["P.OnDisable", "C.OnDisable"]),

        new Row("re-enabled behaviour gets enable again but starts only once",
            (_, j) => Add(Obj("a"), "A", j),
            (w, j) =>
            {
                j.Clear();
                var p = w.Engine.FindObjectOfType<Probe>()!;
                // Both changes happen between frames, and each writes its hook at once. The frame
                // after them goes straight to Update, since Start already ran in the first frame.
                p.Enabled = false;
                p.Enabled = true;
                w.Frames(1);
            },
            ["A.OnDisable", "A.OnEnable", "A.Update", "A.LateUpdate"]),

        new Row("component destroyed on its own: disable and destroy at frame end, its object and sibling go on",
            (_, j) => { var o = Obj("a"); Add(o, "A", j); Add(o, "B", j); },
            (w, j) =>
            {
                j.Clear();
                // Index 1 is B, the second probe added. It destroys itself during its own Update
                // and still gets LateUpdate in that frame.
                var b = w.Engine.FindObjectsOfType<Probe>()[1];
                OnNextUpdate(b, p => p.Engine!.Destroy(p));
                w.Frames(2);
                // Lists the probes still on the object, which shows that B is gone from the
                // component list as well as from the hooks.
                j.Add("left: " + string.Join(",", b.SceneObject.GetComponents<Probe>().Select(p => p.Tag)));
            },
            ["A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate", "B.OnDisable", "B.OnDestroy", "A.Update", "A.LateUpdate", "left: A"]),

        new Row("component added and destroyed in the same frame: awake and enable at once, disable and destroy at frame end, never start",
            (_, j) => Add(Obj("a"), "A", j),
            (w, j) =>
            {
                j.Clear();
                // Add wakes B inside A's Update and Destroy marks it straight away. B never
                // reaches Start, so it gets no LateUpdate either, just its disable and destroy
                // hooks at the end of the frame.
                OnNextUpdate(First(w), p => p.Engine!.Destroy(Add(p.SceneObject, "B", j)));
                w.Frames(2);
            },
            ["A.Update", "B.Awake", "B.OnEnable", "A.LateUpdate", "B.OnDisable", "B.OnDestroy", "A.Update", "A.LateUpdate"]),

        new Row("component added during update wakes at once and starts at the next frame",
            (_, j) => Add(Obj("a"), "A", j),
            (w, j) =>
            {
                j.Clear();
                // Start passes are over by the time Update runs, so B sits out the rest of this
                // frame, LateUpdate included. In the next frame its Start comes before A's Update.
                OnNextUpdate(First(w), p => Add(p.SceneObject, "B", j));
                w.Frames(2);
            },
            ["A.Update", "B.Awake", "B.OnEnable", "A.LateUpdate", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"]),

        new Row("exception in awake is logged; the behaviour is still enabled and started, the next object untouched",
            (_, j) =>
            {
                // The probe writes A.Awake before it throws, so the hook still appears in the
                // journal, and the error is checked apart through the row's Error text.
                Add(Obj("a"), "A", j).OnAwakeDo = _ => throw new InvalidOperationException("awake failed");
                Add(Obj("b"), "B", j);
            },
            (w, _) => { },
            ["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"],
            Error: "Awake of Probe on 'a'"),

        new Row("owner alive: its delayed call and its tween finish",
            (_, j) => Add(Obj("a"), "A", j),
            (w, j) =>
            {
                j.Clear();
                StartOwnedWork(First(w), j);
                // Five frames are enough to pass the 0.05 seconds that both pieces of work need.
                w.Frames(5);
                // Removes the probe's hooks for each frame, whose number doesn't matter here,
                // leaving the two completion notes in order.
                j.RemoveAll(s => s.StartsWith("A.", StringComparison.Ordinal));
            },
            ["delayed call", "tween done"]),

        new Row("owner destroyed: its delayed call and its tween die with it",
            (_, j) => Add(Obj("a"), "A", j),
            (w, j) =>
            {
                j.Clear();
                var a = First(w);
                StartOwnedWork(a, j);
                w.Engine.Destroy(a.SceneObject);
                // Ten frames run well past the 0.05 seconds, so the missing notes mean the work
                // was cancelled and not merely unfinished.
                w.Frames(10);
            },
            ["A.Update", "A.LateUpdate", "A.OnDisable", "A.OnDestroy"]),
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Hooks_RunInContractOrder(Row row)
    {
        // The journal is made here and handed to both delegates, so the rows hold no state and can
        // run in any order.
        var journal = new List<string>();
        var w = new TestWorld(e => row.Scene(e, journal)).Started();
        row.Drive(w, journal);
        Assert.Equal(row.Expected, journal);
        // A row without Error also demands a clean log, so an exception swallowed by the engine
        // can't pass unnoticed. With Error set, there must be exactly one error, and it must
        // contain the text.
        if (row.Error is null) Assert.Empty(w.Errors);
        else Assert.Contains(row.Error, Assert.Single(w.Errors));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void NeverWokenBehaviour_GetsNoHook_AndEndsDestroyed_WhicheverWayItIsRemoved(bool destroyedOnItsOwn)
    {
        var journal = new List<string>();
        var w = new TestWorld(_ =>
        {
            var o = Obj("asleep");
            // Has to come before Add: a component added to an active object wakes at once, and
            // this test needs one that never woke.
            o.SetActive(false);
            Add(o, "A", journal);
        }).Started();
        // The owner is inactive, so the search has to be told to include such objects.
        var probe = w.Engine.FindObjectOfType<Probe>(includeInactive: true)!;
        Assert.Equal(LifecycleState.Created, probe.Lifecycle);

        w.Engine.Destroy(destroyedOnItsOwn ? probe : probe.SceneObject);
        w.Frames(1);

        // Even OnDestroy must be missing: a behaviour that never had Awake goes straight from
        // Created to Destroyed without a hook.
        Assert.Empty(journal);
        Assert.Equal(LifecycleState.Destroyed, probe.Lifecycle);
        Assert.True(probe == null);
    }

    /// <summary>
    /// A plain Component rather than a Behaviour, so destroying it adds nothing to the journal,
    /// which then shows only the sibling probe.
    /// </summary>
    private sealed class Marker : Component;

    /// <summary>
    /// The frame counts bracket the delay: after 25 frames 0.5 seconds haven't passed, and after 35
    /// they have. That holds for frames of roughly 0.0143 to 0.02 seconds, so a change to
    /// TestWorld.Frame outside that range needs new counts. With no delay, the marker is still
    /// found right after the request and is gone one frame later.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 1)]
    [InlineData(0.5f, 25, 35)]
    public void DestroyedComponent_IsFoundUntilItsTime_ThenGoes_WhileItsObjectAndSiblingsLiveOn(float delay, int framesFound, int framesGone)
    {
        var journal = new List<string>();
        var w = new TestWorld(_ =>
        {
            var o = Obj("a");
            Add(o, "A", journal);
            o.AddComponent<Marker>();
        }).Started();
        var o = w.Engine.Find("a")!;
        var marker = o.GetComponent<Marker>()!;
        // Starting from an empty journal makes the number of A.Update lines equal the number of
        // frames run below.
        journal.Clear();

        w.Engine.Destroy(marker, delay);
        w.Engine.Destroy(marker, delay); // asking twice changes nothing
        w.Frames(framesFound);
        Assert.Same(marker, o.GetComponent<Marker>());
        w.Frames(framesGone - framesFound);

        Assert.True(marker == null);
        Assert.Null(o.GetComponent<Marker>());
        Assert.False(o == null);
        // One Update for each frame shows that losing a component never paused its sibling.
        Assert.Equal(framesGone, journal.Count(s => s == "A.Update"));
        Assert.DoesNotContain("A.OnDisable", journal);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void StartsThatAddBehaviours_StopAtTheStartPassCap_WithAWarning_AndTheRestStartNextFrame()
    {
        // Going 36 past the cap leaves work for the second frame, but too little to reach the cap
        // again, so that frame must finish without another warning.
        const int chain = Engine.MaxStartPasses + 36;
        var journal = new List<string>();
        int made = 0;
        void Next(Probe _)
        {
            // Each Start creates the next link, whose own Start needs another pass. The counter
            // goes up once per Start, so with chain = 3 the first two calls add a link and the
            // third stops, making three links including the one added below.
            if (++made < chain) Add(new SceneObject("link"), "L", journal).OnStartDo = Next;
        }
        var w = new TestWorld().Started();
        Add(new SceneObject("link"), "L", journal).OnStartDo = Next;

        w.Frames(1);
        // One link starts in each pass, so the number of starts in this frame equals the cap.
        Assert.Equal(Engine.MaxStartPasses, journal.Count(s => s == "L.Start"));
        var warning = Assert.Single(w.Log.Messages(LogLevel.Warning));
        Assert.Contains("MaxStartPasses", warning);

        w.Frames(1);
        Assert.Equal(chain, journal.Count(s => s == "L.Start"));
        Assert.Single(w.Log.Messages(LogLevel.Warning));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void DestroyHooksThatDestroyMore_StopAtTheRemovalPassCap_WithAWarning_AndTheRestGoAtTheNextFrameEnd()
    {
        const int chain = Engine.MaxDestroyPasses + 36;
        var journal = new List<string>();
        var w = new TestWorld().Started();
        var links = new List<SceneObject>();
        // All objects are made before any hook is attached, because each hook refers to the object
        // after it.
        for (int i = 0; i < chain; i++) links.Add(new SceneObject($"link{i}"));
        for (int i = 0; i < chain; i++)
        {
            // Declared inside the loop, so each hook captures its own successor. The last one gets
            // null, and the final check for errors shows that Destroy accepts it.
            var next = i + 1 < chain ? links[i + 1] : null;
            Add(links[i], "L", journal).OnDestroyDo = p => p.Engine!.Destroy(next);
        }

        w.Engine.Destroy(links[0]);
        w.Frames(1);
        // Each pass removes one link and its hook requests the next. The passes therefore cover
        // indexes 0 to MaxDestroyPasses - 1, and the link at MaxDestroyPasses is marked but still
        // there.
        Assert.True(links[Engine.MaxDestroyPasses - 1] == null);
        var waiting = links[Engine.MaxDestroyPasses];
        Assert.False(waiting == null);
        Assert.True(waiting.IsDestroyRequested);
        Assert.Contains("MaxDestroyPasses", Assert.Single(w.Log.Messages(LogLevel.Warning)));

        // The pending request is kept over the frame boundary, so the rest of the chain goes
        // without a new call to Destroy.
        w.Frames(1);
        Assert.All(links, l => Assert.True(l == null));
        Assert.Equal(chain, journal.Count(s => s == "L.OnDestroy"));
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void DestroyedObject_IsFoundAndNonNullUntilEndOfFrame_ThenNull()
    {
        var w = new TestWorld(_ => new SceneObject("target").AddComponent<Probe>()).Started();
        var e = w.Engine;
        var target = e.Find("target")!;
        var probe = target.GetComponent<Probe>()!;

        // The frame is opened and closed by hand so that the assertions can look at the state
        // between the request and the removal.
        e.BeginFrame(TestWorld.Frame);
        e.Destroy(target);
        Assert.True(target.IsDestroyRequested);
        Assert.False(target == null);
        Assert.Same(target, e.Find("target"));
        Assert.Same(probe, e.FindObjectOfType<Probe>());
        e.EndFrame();

        Assert.True(target == null);
        Assert.True(probe == null);
        // Uses the object's conversion to bool, which has to agree with the overloaded == null.
        Assert.False(target);
        Assert.Null(e.Find("target"));
        Assert.Null(e.FindObjectOfType<Probe>());
        // The raw reference is still there: only the overloaded comparisons see the removal.
        Assert.False(target is null);
    }

    [Fact]
    public void ExceptionInHook_IsLoggedWithStack_AndTheFrameGoesOn()
    {
        var journal = new List<string>();
        var w = new TestWorld(_ =>
        {
            var bad = Add(Obj("bad"), "Bad", journal);
            bad.OnUpdateDo = _ => throw new InvalidOperationException("boom");
            // Added after the faulty object, so its Update comes later in the frame and would be
            // skipped if the exception ended the loop.
            Add(Obj("good"), "Good", journal);
        }).Started();
        w.Frames(1);

        // Two updates: one from the frame that Started runs and one from the frame above.
        Assert.Equal(2, journal.FindAll(s => s == "Good.Update").Count);
        var errors = w.Errors.ToList();
        Assert.Equal(2, errors.Count); // one per frame: the faulty hook keeps being called and keeps being contained
        Assert.All(errors, error =>
        {
            Assert.Contains("Update of Probe on 'bad'", error);
            Assert.Contains("boom", error);
            Assert.Contains(" at ", error); // the stack trace
        });
    }

    [Fact]
    public void DelayedDestroy_TakesEffectOnceItsTimeHasPassed()
    {
        var w = new TestWorld(_ => new SceneObject("late")).Started();
        var o = w.Engine.Find("late")!;
        w.Engine.Destroy(o, 0.5f);
        w.Frames(25);
        Assert.False(o == null);
        // Brings the total to 35 frames, past the half second; after the first 25 the object must
        // still compare as alive.
        w.Frames(10);
        Assert.True(o == null);
    }
}
