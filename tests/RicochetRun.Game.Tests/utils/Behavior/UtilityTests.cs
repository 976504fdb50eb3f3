using TolvGames.Utils;

namespace RicochetRun.Game.Tests.Utils.Behavior;

public class UtilityTests
{
    [Fact]
    public void RichText_BuildsTheEnginesTags()
    {
        Assert.Equal("<color=red> x</color>", TolvUtility.Color("x", "red"));
        Assert.Equal("<b>x</b>", TolvUtility.Bold("x"));
        Assert.Equal("<i>x</i>", TolvUtility.Italic("x"));
    }

    [Fact]
    public void StyledLogOperations_WriteNothing()
    {
        var w = GameWorld.Of(_ => new SceneObject("debug").AddComponent<DebugExamples>()).Started();
        w.Frames(2);
        Assert.DoesNotContain(w.Log.Messages(), m => m.Contains("Tolv"));
    }

    [Fact]
    public void AxisAndDirectionHelpers()
    {
        Assert.Equal(new Vec3(1, 5, 3), new Vec3(1, 2, 3).GetAxisPosition(y: 5));
        Assert.Equal(new Vec3(1, 2, 3), new Vec3(1, 2, 3).GetAxisPosition());
        GameWorld.Of(_ => { }).Started();
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        Assert.Equal(Vec3.Zero, a.Transform.GetDirectionBetween(b.Transform));
        b.Transform.Position = new Vec3(0, 0, 4);
        Assert.Equal(Vec3.UnitZ, a.Transform.GetDirectionBetween(b.Transform));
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
        Assert.InRange(swapped, 850, 1150);
        var one = new List<int> { 7 };
        one.ShuffleList();
        Assert.Equal([7], one);
        var e = Assert.Throws<IndexOutOfRangeException>(() => new List<int>().RemoveRandom());
        Assert.Equal("Cannot remove a random item from an empty list", e.Message);
        var items = new List<int> { 1, 2, 3 };
        int taken = items.RemoveRandom();
        Assert.Equal(2, items.Count);
        Assert.DoesNotContain(taken, items);
        Assert.Equal([3, 2, 1], new List<int> { 1, 2, 3 }.GetReversedListMembers());
    }

    [Fact]
    public void ObjectHelpers_GetOrAdd_MoveChildren_DestroyChildren()
    {
        var w = GameWorld.Of(_ => { }).Started();
        var o = new SceneObject("o");
        var added = o.GetOrAddComponent<GameManager>();
        Assert.Same(added, o.GetOrAddComponent<GameManager>());
        Assert.True(o.HasComponent<GameManager>());

        var from = new SceneObject("from");
        var to = new SceneObject("to");
        var x = new SceneObject("X");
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
        var w = GameWorld.Of(_ => new SceneObject("gm").AddComponent<GameManager>(), _ => { }).Started();
        int calls = 0;
        TolvUtility.FunctionDelayer(() => calls++, 2f);
        w.Frames(115);
        Assert.Equal(0, calls);
        w.Frames(10);
        Assert.Equal(1, calls);
        w.Frames(200);
        Assert.Equal(1, calls);

        w.Engine.LoadScene(1);
        w.Frames(1);
        TolvUtility.FunctionDelayer(() => calls++, 0.1f);
        w.Frames(30);
        Assert.Equal(1, calls);
    }
}
