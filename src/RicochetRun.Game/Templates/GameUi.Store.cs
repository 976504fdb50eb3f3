/*
 * Builds the store panel: a title, a wallet, a grid of runner looks, a row of shield tints and a
 * CLOSE button. The looks and tints come from StoreCatalog; each becomes a card with a picture, a
 * name and a price button, and is added to the StorePanel, which gets the item back when its
 * button is pressed. The same card list then fills the MenuPanel's buttons, so the cards must be
 * made before it. Positions are fixed offsets from the panel's top, sized for two rows of looks
 * and one of tints.
 */
using System.Numerics;
using RicochetRun.Game.Economy;
using RicochetRun.Game.Menus;

/// <summary>The store of the game's UI tree: a card per look and per shield tint.</summary>
public static partial class GameUi
{
    private const float StoreWidth = 500f;
    private const float StoreHeight = 680f;
    private const float CardGap = 8f;
    /// <summary>
    /// Four cards and their gaps take 4 * 112 + 3 * 8 = 472 of the store's 500 units; a fifth would
    /// need 592.
    /// </summary>
    private const int LooksPerRow = 4;
    private static readonly Vector2 LookCardSize = new(112f, 164f);
    /// <summary>
    /// Tints stay in one row however many the catalog has: five take 5 * 88 + 4 * 8 = 472 units,
    /// while six would need 568 and run past the panel's sides.
    /// </summary>
    private static readonly Vector2 TintCardSize = new(88f, 114f);

    private sealed record StoreUi(StorePanel Store, MenuPanel Panel);

    /// <summary>
    /// The store under the HUD's band, so that the coin counter and the side column's CLOSE stay in sight above it.
    /// </summary>
    private static StoreUi BuildStore(SceneObject store, SceneObject backdrop, Button sideClose)
    {
        // Pivoted on its centre, so that it pops in from there.
        store.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 20f + StoreHeight / 2f), new Vector2(StoreWidth, StoreHeight), new Vector2(0.5f, 0.5f));
        UiKit.Image(store, MenuWhite, 36f);
        var title = UiKit.Label(store, "Title", "STORE", 44f, SideBlue, bold: true);
        title.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -12f), new Vector2(300f, 60f), new Vector2(0.5f, 1f));

        var wallet = UiKit.Element("Wallet", store);
        wallet.Rect().Place(new Vector2(1f, 1f), new Vector2(-18f, -20f), new Vector2(130f, 44f), new Vector2(1f, 1f));
        UiKit.Image(wallet, new Rgba(0.1f, 0.12f, 0.3f, 0.1f), 22f).RaycastTarget = false;
        CoinIcon(wallet, 30f, new Vector2(8f, 0f));
        var coins = UiKit.Label(wallet, "Coins", "0", 24f, UiKit.Ink, bold: true);
        coins.SceneObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(84f, 40f), new Vector2(1f, 0.5f));
        coins.Alignment = TextAlignment.MiddleRight;

        var panel = store.AddComponent<StorePanel>();
        panel._coins = coins;

        Section(store, "RunnerCaption", "RUNNER", 70f);
        var looks = StoreCatalog.Looks;
        for (int i = 0; i < looks.Count; i++)
        {
            int row = i / LooksPerRow, col = i % LooksPerRow;
            // The last row may be short, and its own count is what centres it: with six looks, row
            // 0 gets 4 and row 1 gets min(4, 6 - 4) = 2.
            int inRow = Math.Min(LooksPerRow, looks.Count - row * LooksPerRow);
            // Row 0 hangs from -104 and row 1 from -276, ending at -440, just above the SHIELD
            // caption at -448. A third row would start on that caption.
            var at = new Vector2(RowX(col, inRow, LookCardSize.X), -104f - row * (LookCardSize.Y + CardGap));
            panel.Cards.Add(LookCard(store, looks[i], at, panel));
        }

        Section(store, "ShieldCaption", "SHIELD", 448f);
        var tints = StoreCatalog.Tints;
        for (int i = 0; i < tints.Count; i++)
            panel.Cards.Add(TintCard(store, tints[i], new Vector2(RowX(i, tints.Count, TintCardSize.X), -482f), panel));

        var close = UiKit.Button(store, "CloseButton", "CLOSE", SideBlue, 28f);
        close.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 12f), new Vector2(200f, 56f), new Vector2(0.5f, 0f));
        // Pressing this replays the side column's CLOSE, so both buttons run the same listeners.
        // Build attaches the one that closes the menu after this method returns, and it still
        // runs, since the listeners are called at the press.
        close.OnClick.AddPersistentListener(sideClose.OnClick.Invoke);

        var menu = store.AddComponent<MenuPanel>();
        menu._backdrop = backdrop;
        foreach (var card in panel.Cards) menu.Buttons.Add(card.Button);
        menu.Buttons.Add(close);
        // The store starts hidden and is opened through the MenuStack.
        store.SetActive(false);
        return new StoreUi(panel, menu);
    }

    /// <summary>The x of a card's centre, for <paramref name="count"/> cards centred in one row.</summary>
    private static float RowX(int index, int count, float width)
    {
        // Four look cards make a row of 472, so the first centre is -236 + 56 = -180 and the
        // others follow at -60, 60 and 180. A single card lands on 0.
        float row = count * width + (count - 1) * CardGap;
        return -row / 2f + width / 2f + index * (width + CardGap);
    }

    private static void Section(SceneObject store, string name, string caption, float fromTop)
    {
        var label = UiKit.Label(store, name, caption, 22f, UiKit.Ink, bold: true);
        label.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -fromTop), new Vector2(StoreWidth - 40f, 30f), new Vector2(0.5f, 1f));
    }

    private static StorePanel.Card LookCard(SceneObject store, RunnerLook look, Vector2 at, StorePanel panel)
    {
        var (card, frame) = CardFrame(store, "Look " + look.Name, at, LookCardSize);
        var figure = UiKit.Element("Figure", card);
        figure.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -10f), new Vector2(60f, 90f), new Vector2(0.5f, 1f));
        var skin = new Rgba(1f, 0.8f, 0.62f);
        // Later siblings are drawn over earlier ones, so the backpack goes in before the body and
        // shows only where it sticks out. The other outfits come after the head, to lie on top of
        // it.
        if (look.Outfit == Outfit.Backpack) Shape(figure, "Backpack", look.OutfitColor, new Vector2(14f, -40f), new Vector2(34f, 34f), 6f);
        Shape(figure, "Legs", look.Legs, new Vector2(0f, -64f), new Vector2(30f, 26f), 4f);
        Shape(figure, "Shirt", look.Shirt, new Vector2(0f, -34f), new Vector2(38f, 32f), 8f);
        Shape(figure, "Head", skin, new Vector2(0f, -4f), new Vector2(28f, 28f), 14f);
        switch (look.Outfit)
        {
            case Outfit.Headband:
                Shape(figure, "Headband", look.OutfitColor, new Vector2(0f, -12f), new Vector2(30f, 6f), 3f);
                break;
            case Outfit.Cap:
                Shape(figure, "Cap", look.OutfitColor, new Vector2(0f, -1f), new Vector2(30f, 13f), 7f);
                Shape(figure, "Brim", look.OutfitColor, new Vector2(8f, -10f), new Vector2(24f, 5f), 2f);
                break;
            case Outfit.Crown:
                Shape(figure, "Crown", look.OutfitColor, new Vector2(0f, 8f), new Vector2(22f, 10f), 2f);
                break;
            case Outfit.TopHat:
                Shape(figure, "Brim", look.OutfitColor, new Vector2(0f, -3f), new Vector2(34f, 5f), 2f);
                // The hat's lower edge is at 14 - 18 = -4, one unit below the brim's top at -3, so
                // no gap shows between them.
                Shape(figure, "Hat", look.OutfitColor, new Vector2(0f, 14f), new Vector2(20f, 18f), 2f);
                break;
        }
        var name = UiKit.Label(card, "Name", look.Name, 17f, UiKit.Ink, bold: true);
        name.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 46f), new Vector2(LookCardSize.X - 6f, 24f), new Vector2(0.5f, 0f));
        return ItemButton(card, frame, look, new Vector2(100f, 36f), panel);
    }

    private static StorePanel.Card TintCard(SceneObject store, ShieldTint tint, Vector2 at, StorePanel panel)
    {
        var (card, frame) = CardFrame(store, "Tint " + tint.Name, at, TintCardSize);
        var swatch = UiKit.Element("Swatch", card);
        swatch.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(60f, 34f), new Vector2(0.5f, 1f));
        // The shield is drawn see-through over the track; its swatch shows the colour whole.
        UiKit.Image(swatch, tint.Color with { A = 1f }, 17f).RaycastTarget = false;
        var name = UiKit.Label(card, "Name", tint.Name, 16f, UiKit.Ink, bold: true);
        name.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(TintCardSize.X - 4f, 22f), new Vector2(0.5f, 0f));
        return ItemButton(card, frame, tint, new Vector2(80f, 32f), panel);
    }

    /// <summary>
    /// The frame image is returned beside the card because StorePanel.Card keeps it. It takes no
    /// raycasts, which leaves presses to the card's button.
    /// </summary>
    private static (SceneObject Card, Image Frame) CardFrame(SceneObject store, string name, Vector2 at, Vector2 size)
    {
        var card = UiKit.Element(name, store);
        card.Rect().Place(new Vector2(0.5f, 1f), at, size, new Vector2(0.5f, 1f));
        var frame = UiKit.Image(card, CardWhite, 16f);
        frame.RaycastTarget = false;
        return (card, frame);
    }

    /// <summary>
    /// Anchor and pivot are both the top centre, so at.Y is the shape's upper edge: negative values
    /// go down into the parent and positive ones rise above it.
    /// </summary>
    private static void Shape(SceneObject parent, string name, Rgba color, Vector2 at, Vector2 size, float radius)
    {
        var o = UiKit.Element(name, parent);
        o.Rect().Place(new Vector2(0.5f, 1f), at, size, new Vector2(0.5f, 1f));
        UiKit.Image(o, color, radius).RaycastTarget = false;
    }

    private static StorePanel.Card ItemButton(SceneObject card, Image frame, StoreItem item, Vector2 size, StorePanel panel)
    {
        var button = UiKit.Button(card, "Button", StorePanel.Price(item.Price), UiKit.ButtonOrange, 16f);
        // The panel gives each state its own colour; disabled only takes the edge off it.
        button.DisabledColor = new Rgba(0.92f, 0.92f, 0.92f);
        button.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), size, new Vector2(0.5f, 0f));
        // The caption is the button's first child. The coin is added after it and becomes a later
        // child, so this index holds.
        var caption = button.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>()!;
        // Shifted to make room for the coin, which takes 8 to 24 from the button's left edge.
        caption.SceneObject.Rect().Stretch().AnchoredPosition = new Vector2(StorePanel.PriceShift, 0f);
        var coin = CoinIcon(button.SceneObject, 16f, new Vector2(8f, 0f));
        button.OnClick.AddPersistentListener(() => panel.Press(item));
        return new StorePanel.Card(item, button, button.SceneObject.GetComponent<Image>()!, caption, coin, frame);
    }
}
