using RicochetRun.Platform.Objects;
using RicochetRun.Platform.UI;

namespace RicochetRun.Platform.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// Canvases made and switched on out of tree order, in the persistent scene and the level's: the drawing
    /// order is by sort order, then the persistent scene's before the level's, then the order of the tree;
    /// a canvas inside another, a disabled one and one under an inactive object are not drawn on their own.
    /// </summary>
    [Fact]
    public void CollectInDrawOrder_SortsBySortOrderThenSceneThenTree_AndSkipsNestedDisabledAndHidden()
    {
        SceneObject MakeCanvas(string name, Transform? parent = null, int sortOrder = 0, bool enabled = true)
        {
            var o = new SceneObject(name);
            if (parent is not null) o.Transform.SetParent(parent, keepWorld: false);
            var c = o.AddComponent<Canvas>();
            c.SortOrder = sortOrder;
            c.Enabled = enabled;
            return o;
        }

        Engine engine = null!;
        _ = new UiFixture(_ =>
        {
            engine = Engine.Current!;
            var groupB = new SceneObject("GroupB");
            var groupA = new SceneObject("GroupA");
            var hidden = new SceneObject("Hidden");
            var a = MakeCanvas("A", groupA.Transform);
            MakeCanvas("B2", groupB.Transform);
            MakeCanvas("B1", groupB.Transform).Transform.SetSiblingIndex(0);
            MakeCanvas("Inner", a.Transform);
            MakeCanvas("Top", sortOrder: 3);
            MakeCanvas("Off", enabled: false);
            MakeCanvas("UnderHidden", hidden.Transform);
            hidden.SetActive(false);
        });
        var kept = new SceneObject("Kept");
        engine.DontDestroyOnLoad(kept);
        MakeCanvas("KeptCanvas", kept.Transform);
        MakeCanvas("KeptLate", kept.Transform, sortOrder: 3);

        var order = new List<Canvas>();
        Canvas.CollectInDrawOrder(engine, order);

        Assert.Equal("KeptCanvas,B1,B2,A,KeptLate,Top", string.Join(",", order.Select(c => c.SceneObject.Name)));
    }
}
