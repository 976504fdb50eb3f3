using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Physics;

namespace RicochetRun.Platform.Tests.Objects.Behavior;

public class LifecycleContractTests
{
    /// <summary>A row: what happens (building scene 0, then driving frames) and the hooks that must follow, in order.</summary>
    public sealed record Row(string Name, Action<Engine, List<string>> Scene, Action<TestWorld, List<string>> Drive, string[] Expected)
    {
        public override string ToString() => Name;
    }

    private static Probe Add(SceneObject o, string tag, List<string> journal) => Probe.AddTo(o, tag, journal);

    private static SceneObject Obj(string name) => new(name);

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
                a.OnAwakeDo = p => Add(p.SceneObject, "B", j);
            },
            (w, _) => { },
            ["A.Awake", "B.Awake", "B.OnEnable", "A.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"]),

        new Row("created and destroyed in the same frame: awake, enable, then disable and destroy at frame end, never start",
            (_, j) =>
            {
                var driver = Add(Obj("driver"), "D", []);
                driver.OnStartDo = d =>
                {
                    var b = Add(new SceneObject("b"), "B", j);
                    d.Engine!.Destroy(b.SceneObject);
                    j.Add(b.SceneObject == null ? "null-before-end" : "alive-before-end");
                };
            },
            (w, _) => w.Frames(2),
            ["B.Awake", "B.OnEnable", "alive-before-end", "B.OnDisable", "B.OnDestroy"]),

        new Row("destroyed during update: late update still runs that frame, no update afterwards",
            (_, j) =>
            {
                var a = Add(Obj("a"), "A", j);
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
                w.Engine.SendTriggerEnter(probe.SceneObject, probe.SceneObject.AddComponent<BoxCollider>());
                w.Frames(2);
            },
            ["A.Awake", "A.OnEnable", "A.Start", "A.Update", "A.LateUpdate", "A.OnTriggerEnter", "A.OnDisable"]),

        new Row("inactive object: no hooks until activated, then awake, enable and start",
            (_, j) => { var o = Obj("a"); o.SetActive(false); Add(o, "A", j); },
            (w, j) =>
            {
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
                p.Enabled = false;
                p.Enabled = true;
                w.Frames(1);
            },
            ["A.OnDisable", "A.OnEnable", "A.Update", "A.LateUpdate"]),
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Hooks_RunInContractOrder(Row row)
    {
        var journal = new List<string>();
        var w = new TestWorld(e => row.Scene(e, journal)).Started();
        row.Drive(w, journal);
        Assert.Equal(row.Expected, journal);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void DestroyedObject_IsFoundAndNonNullUntilEndOfFrame_ThenNull()
    {
        var w = new TestWorld(_ => new SceneObject("target").AddComponent<Probe>()).Started();
        var e = w.Engine;
        var target = e.Find("target")!;
        var probe = target.GetComponent<Probe>()!;

        e.BeginFrame(TestWorld.Frame);
        e.Destroy(target);
        Assert.True(target.IsDestroyRequested);
        Assert.False(target == null);
        Assert.Same(target, e.Find("target"));
        Assert.Same(probe, e.FindObjectOfType<Probe>());
        e.EndFrame();

        Assert.True(target == null);
        Assert.True(probe == null);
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
            Add(Obj("good"), "Good", journal);
        }).Started();
        w.Frames(1);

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
        w.Frames(10);
        Assert.True(o == null);
    }
}
