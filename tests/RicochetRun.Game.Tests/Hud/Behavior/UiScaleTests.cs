using RicochetRun.Game.Hud;
using RicochetRun.Game.Menus;
using RicochetRun.Game.Settings;
using RicochetRun.Game.Tests.Menus;

namespace RicochetRun.Game.Tests.Hud.Behavior;

/// <summary>The HUD, the end card and every menu at each UI scale: inside the picture, grown as asked or as far as fits, and apart.</summary>
public class UiScaleTests
{
    private static UiRect Union(IEnumerable<UiRect> rects)
    {
        var all = rects.ToList();
        float x = all.Min(r => r.X), y = all.Min(r => r.Y);
        return new UiRect(x, y, all.Max(r => r.XMax) - x, all.Max(r => r.YMax) - y);
    }

    private static bool Inside(UiRect r) => r.X >= 0f && r.Y >= 0f && r.XMax <= Canvas.LogicalSize.X && r.YMax <= Canvas.LogicalSize.Y;

    [Theory]
    [InlineData(100)]
    [InlineData(125)]
    [InlineData(150)]
    public void AtEveryUiScale_TheHudsPiecesStayInsideThePictureAndApart_AndEveryPanelFits(int percent)
    {
        using var level = new MenuLevel();
        GameSettings.Of(level.Engine).UiScalePercent = percent;
        level.Frame();
        var hud = level.Find<HudScale>();
        float wanted = percent / 100f;
        Assert.Equal(wanted, hud.Applied);

        // Capture mode on, so that its badge is there too. STORE and CLOSE share a row and show by turns, and so do
        // the start hint and the tutorial's, which replaces it: each pair is one piece.
        level.Press(Key.K);
        var pieces = new List<(string Name, UiRect Rect)>
        {
            ("coins", hud._coins.ScreenRect), ("capture", hud._capture.ScreenRect), ("level", hud._level.ScreenRect),
            ("progress", hud._progress.ScreenRect), ("start", hud._start.ScreenRect),
        };
        for (int row = 0; row < hud._sideRows.Count; row++) pieces.Add(($"side {row}", hud._sideRows[row][0].ScreenRect));
        pieces.Add(("hint", Union(hud._overStart.Select(r => r.ScreenRect))));
        Assert.True(level.Find<CaptureBadge>()._badge.ActiveInHierarchy);
        Assert.Equal(wanted, hud._coins.DrawScale.X, 4);

        foreach (var (name, rect) in pieces) Assert.True(Inside(rect), $"{name} {rect} leaves the picture at {percent}%");
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                Assert.False(pieces[i].Rect.Overlaps(pieces[j].Rect), $"{pieces[i].Name} {pieces[i].Rect} and {pieces[j].Name} {pieces[j].Rect} overlap at {percent}%");

        // The end cards come down clear of the HUD's columns.
        var card = hud._endCard.ScreenRect;
        Assert.True(Inside(card), $"the end card {card} leaves the picture");
        foreach (var (name, rect) in pieces.Where(p => p.Name is not ("start" or "progress" or "hint")))
            Assert.False(card.Overlaps(rect), $"the end card {card} covers {name} {rect} at {percent}%");

        // Every menu pops in to the scale, or as large as fits, and stays inside the picture.
        var menus = level.Find<MenuStack>();
        foreach (var panel in level.Engine.FindObjectsOfType<MenuPanel>(includeInactive: true))
        {
            menus.Open(panel);
            level.Frames((int)(MenuPanel.PopSeconds * 60f) + 2);
            var rect = panel.SceneObject.GetComponent<RectTransform>()!;
            Assert.True(Inside(rect.ScreenRect), $"{panel.SceneObject.Name} {rect.ScreenRect} leaves the picture at {percent}%");
            if (percent > 100) Assert.True(rect.DrawScale.X > 1f, $"{panel.SceneObject.Name} did not grow");
            else Assert.Equal(1f, rect.DrawScale.X, 4);
            menus.Close(panel);
        }
    }
}
