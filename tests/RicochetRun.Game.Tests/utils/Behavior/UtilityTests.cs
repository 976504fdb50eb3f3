/*
 * Covers the general helpers: log styling, vectors and transforms, lists, scene objects and
 * delayed calls. Pure helpers are called directly, while those that touch scene objects or
 * randomness first need a started world. Where a result depends on chance, the test counts many
 * runs and accepts a range around the expected number.
 */
using TolvGames.Utils;

namespace RicochetRun.Game.Tests.Utils.Behavior;

public class UtilityTests
{
    [Fact]
    public void StyledLogging_BuildsTheEnginesTags_AndItsSixSampleLinesWriteNothing()
    {
        // The blank after the colour tag is the engine's own form.
        Assert.Equal("<color=red> x</color>", TolvUtility.Color("x", "red"));
        Assert.Equal("<b>x</b>", TolvUtility.Bold("x"));
        Assert.Equal("<i>x</i>", TolvUtility.Italic("x"));

        // Runs the same small scene with or without the samples, so that the two logs can differ
        // by what the samples write and nothing else.
        static List<string> LogOf(bool withSamples)
        {
            DebugExamples? samples = null;
            using var w = GameWorld.Of(_ =>
            {
                var o = new SceneObject("debug");
                if (withSamples) samples = o.AddComponent<DebugExamples>();
            }).Started();
            w.Frames(2);
            // Equal logs would prove nothing if the component had never started.
            Assert.True(!withSamples || samples!.HasStarted, "the samples never ran");
            return [.. w.Log.Entries.Select(e => e.ToString())];
        }

        // Whatever the engine itself logs for a scene, the samples' success, error and plain lines add nothing to it.
        var samples = LogOf(withSamples: true);
        Assert.Equal(LogOf(withSamples: false), samples);
        Assert.DoesNotContain(samples, m => m.Contains("Tolv"));
    }

    [Fact]
    public void AxisAndDirectionHelpers()
    {
        Assert.Equal(new Vec3(1, 5, 3), new Vec3(1, 2, 3).GetAxisPosition(y: 5));
        // An axis that is not given keeps its value.
        Assert.Equal(new Vec3(1, 2, 3), new Vec3(1, 2, 3).GetAxisPosition());
        GameWorld.Of(_ => { }).Started();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        // Both objects are at the origin; the result must be zero and not the NaN of a normalised
        // zero vector.
        Assert.Equal(Vec3.Zero, a.Transform.GetDirectionBetween(b.Transform));
        b.Transform.Position = new Vec3(0, 0, 4);
        // The offset is 4 long, but the direction comes back with length one.
        Assert.Equal(Vec3.UnitZ, a.Transform.GetDirectionBetween(b.Transform));

        // The axis setters work in world space, also for a child of a moved parent.
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vec3(10, 1, 4);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent);
        child.LocalPosition = new Vec3(1, 2, 3);
        // The child is at (11, 3, 7) in the world. Writing 5 into the local x instead would put it
        // at 15.
        child.ChangeAxisPos(x: 5);
        Assert.Equal(new Vec3(5, 3, 7), child.Position);
        // Without an argument the height becomes 0 in the world, not relative to the parent at
        // height 1.
        child.ChangeAxisPosFlat();
        Assert.Equal(new Vec3(5, 0, 7), child.Position);
    }

    [Fact]
    public void OrderByDistance_IsStableForEqualDistances()
    {
        GameWorld.Of(_ => { }).Started();
        var center = new SceneObject("c").Transform;
        Transform At(string n, float x) { var t = new SceneObject(n).Transform; t.Position = new Vec3(x, 0, 0); return t; }
        var far = At("far", 9);
        var left = At("left", -2);
        var right = At("right", 2);
        // Left and right are both 2 away, so they keep the order they have in the input.
        var sorted = new List<Transform> { far, left, right }.OrderByDistance(center);
        Assert.Equal([left, right, far], sorted);
    }

    [Fact]
    public void ListHelpers_ShuffleSwapsTwoItemsAboutHalfTheTime_RemoveRandomRefusesEmptyLists()
    {
        GameWorld.Of(_ => { }).Started();
        int swapped = 0;
        for (int i = 0; i < 2000; i++)
        {
            var l = new List<int> { 1, 2 };
            l.ShuffleList();
            if (l[0] == 2) swapped++;
        }
        // 1000 swaps are expected with a standard deviation of about 22, so a fair shuffle
        // practically never leaves this range.
        Assert.InRange(swapped, 850, 1150);
        // Every order of three items equally often: a swap that never leaves an item in place (giving only the two
        // rotations) or one drawn from the whole list each time (favouring some orders) is off by far more.
        var orders = new Dictionary<string, int>();
        for (int i = 0; i < 12000; i++)
        {
            var l = new List<int> { 1, 2, 3 };
            l.ShuffleList();
            var key = string.Concat(l);
            orders[key] = orders.GetValueOrDefault(key) + 1;
        }
        Assert.Equal(6, orders.Count);
        // 12000 runs over 6 orders give 2000 each, with a standard deviation of about 41.
        Assert.All(orders.Values, n => Assert.InRange(n, 1850, 2150));
        var one = new List<int> { 7 };
        one.ShuffleList();
        Assert.Equal([7], one);
        var e = Assert.Throws<IndexOutOfRangeException>(() => new List<int>().RemoveRandom());
        Assert.Equal("Cannot remove a random item from an empty list", e.Message);
        var items = new List<int> { 1, 2, 3 };
        int taken = items.RemoveRandom();
        Assert.Equal(2, items.Count);
        Assert.DoesNotContain(taken, items);
        var forward = new List<int> { 1, 2, 3 };
        Assert.Equal([3, 2, 1], forward.GetReversedListMembers());
        // The reversed members come back in a list of their own; the source keeps its order.
        Assert.Equal([1, 2, 3], forward);
    }

    [Fact]
    public void ObjectHelpers_GetOrAdd_MoveChildren_DestroyChildren()
    {
        var w = GameWorld.Of(_ => { }).Started();
        var o = new SceneObject("o");
        var added = o.GetOrAddComponent<GameManager>();
        // The second call must find the component added by the first and not add another.
        Assert.Same(added, o.GetOrAddComponent<GameManager>());
        Assert.True(o.HasComponent<GameManager>());

        var from = new SceneObject("from");
        var to = new SceneObject("to");
        var x = new SceneObject("X");
        // A child already in the target shows that moved children are appended after it, in their
        // old order.
        x.Transform.SetParent(to.Transform);
        foreach (var n in new[] { "A", "B", "C" }) new SceneObject(n).Transform.SetParent(from.Transform);
        from.MoveChildren(to);
        Assert.Equal(["X", "A", "B", "C"], to.Transform.Children.Select(c => c.SceneObject.Name));

        to.Transform.DestroyChildren();
        Assert.Equal(4, to.Transform.ChildCount); // still there until the end of the frame
        w.Frames(1);
        Assert.Equal(0, to.Transform.ChildCount);
    }

    [Fact]
    public void FunctionDelayer_CallsOnceAfterTheDelay_AndDropsTheCallWithoutAGameManager()
    {
        // Two scenes: the first has a GameManager, the second is empty and is loaded further down.
        var w = GameWorld.Of(_ => new SceneObject("gm").AddComponent<GameManager>(), _ => { }).Started();
        int calls = 0;
        TolvUtility.FunctionDelayer(() => calls++, 2f);
        // At 60 frames a second 115 frames are about 1.92 s, just short of the delay; ten more
        // pass it at about 2.08 s.
        w.Frames(115);
        Assert.Equal(0, calls);
        w.Frames(10);
        Assert.Equal(1, calls);
        // Well past another full delay, so a call that repeated would be counted again.
        w.Frames(200);
        Assert.Equal(1, calls);

        // The manager goes with the first scene, which leaves nothing to carry the next call.
        w.Engine.LoadScene(1);
        w.Frames(1);
        TolvUtility.FunctionDelayer(() => calls++, 0.1f);
        // About half a second, five times the delay, so the unchanged count means the call was
        // dropped and not merely late.
        w.Frames(30);
        Assert.Equal(1, calls);
    }
}
