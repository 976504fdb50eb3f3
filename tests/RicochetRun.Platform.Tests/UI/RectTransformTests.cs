/*
 * Checks how a RectTransform turns anchors, pivot, offsets and scale into a screen rectangle, and
 * how screen points map back into it. Each test builds its elements in the UiFixture callback,
 * keeps them in captured locals, and asserts once the fixture's constructor has run the scene for
 * a frame. Expected numbers are logical pixels, with the origin at the lower left of the screen
 * and y growing upwards.
 */
using System.Numerics;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.UI;

namespace RicochetRun.Platform.Tests.UI;

public class RectTransformTests
{
    /// <summary>
    /// In the second row the anchor is the top centre, (270, 960), and the offset puts the pivot at
    /// (270, 920). With pivot (0.5, 1), x is 270 - 480/2 = 30 and y is 920 - 190 = 730. Where
    /// anchors are apart, sizeDelta adds to the span between them: 540 - 40 = 500 in the fifth row.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, UiRect> Cases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect on the 540×960 screen
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new UiRect(220, 455, 100, 50) },
        { new(0.5f, 1f), new(0.5f, 1f), new(0.5f, 1f), new(0, -40), new(480, 190), new UiRect(30, 730, 480, 190) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(30, 40), new UiRect(10, 20, 30, 40) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(50, 50), new UiRect(480, 900, 50, 50) },
        // Stretched across the width with 20 px margins, 100 px tall at the bottom.
        { new(0f, 0f), new(1f, 0f), new(0.5f, 0f), Vector2.Zero, new(-40, 100), new UiRect(20, 0, 500, 100) },
        // Stretched over the whole screen.
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new UiRect(0, 0, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void ScreenRect_FollowsAnchorsPivotAndOffsets(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, UiRect expected)
    {
        RectTransform rect = null!;
        _ = new UiFixture(f =>
        {
            var o = new SceneObject("e");
            o.Transform.SetParent(f.MakeCanvas().Transform, keepWorld: false);
            rect = o.AddComponent<RectTransform>();
            rect.AnchorMin = aMin;
            rect.AnchorMax = aMax;
            rect.Pivot = pivot;
            rect.AnchoredPosition = pos;
            rect.SizeDelta = size;
        });

        Assert.Equal(expected, rect.ScreenRect);
    }

    [Fact]
    public void Child_IsLaidOutInItsParentsRect_AndScaleActsAboutThePivot()
    {
        RectTransform panel = null!, child = null!;
        _ = new UiFixture(f =>
        {
            var p = UiFixture.Element("panel", f.MakeCanvas(), 100, 200, 300, 400);
            panel = p.GetComponent<RectTransform>()!;
            var c = new SceneObject("child");
            c.Transform.SetParent(p.Transform, keepWorld: false);
            child = c.AddComponent<RectTransform>().Stretch(inset: 10);
        });

        Assert.Equal(new UiRect(110, 210, 280, 380), child.ScreenRect);

        // Scaling the panel by 2 about its lower-left pivot doubles it and its child's inset.
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        Assert.Equal(new UiRect(100, 200, 600, 800), panel.ScreenRect);
        // The child's own scale is untouched: its offset of 10 from the panel's pivot becomes 20,
        // and its 280×380 size becomes 560×760.
        Assert.Equal(new UiRect(120, 220, 560, 760), child.ScreenRect);
    }

    [Fact]
    public void ScreenPosition_MovesThePivotToThePoint_AndScreenToLocalIsRelativeToIt()
    {
        RectTransform rect = null!;
        _ = new UiFixture(f => rect = UiFixture.Element("e", f.MakeCanvas(), 0, 0, 100, 100).GetComponent<RectTransform>()!);

        rect.ScreenPosition = new Vector2(300, 500);
        Assert.Equal(new UiRect(300, 500, 100, 100), rect.ScreenRect);

        // Local points are measured from the pivot, now at (300, 500): 350 - 300 = 50 and 520 -
        // 500 = 20.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(350, 520), out var local));
        Assert.Equal(new Vector2(50, 20), local);
        Assert.True(RectTransformUtility.ScreenPointToWorldPointInRectangle(rect, new Vector2(350, 520), null, out var world));
        Assert.Equal(new Vector3(350, 520, 0), world);
        // The rectangle spans 300 to 400 across and 500 to 600 up, so the first point is just
        // inside and the second is one pixel left of it.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(399, 599)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rect, new Vector2(299, 550)));
    }
}
