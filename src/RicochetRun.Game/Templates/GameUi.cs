/*
 * Builds the whole UI tree in code and returns the handles that scenes wire up. Build makes the
 * elements in sibling order, which decides both what is drawn on top and what is found by place,
 * and lets a helper fill each part. It then creates the menus, connects their buttons to the
 * MenuStack, and hands the finished pieces to the components that run the HUD: CoinCounter,
 * UIManager, TextManager, HudLayout and HudScale. Some holders are created early to keep their
 * place and filled later, once the parts they depend on exist.
 */
using System.Numerics;
using RicochetRun.Game.Hud;
using RicochetRun.Game.Menus;

/// <summary>
/// The UI tree every scene carries: the logo's title card, the loading bar, and the game's HUD with its side
/// buttons, start hint and end panels. <see cref="UIManager"/> finds the parts by their place among their
/// siblings, so the order of the children here is the contract; the names are only for people. New parts go
/// after the ones it finds. The menus (store, settings, pause) are built in the other parts of this class.
/// </summary>
public static partial class GameUi
{
    public static readonly Rgba Night = new(0.09f, 0.11f, 0.27f);
    public static readonly Rgba Sky = new(0.2f, 0.55f, 0.95f);
    public static readonly Rgba WinGreen = new(0.16f, 0.72f, 0.36f);
    public static readonly Rgba LoseRed = new(0.9f, 0.25f, 0.25f);
    public static readonly Rgba SideBlue = new(0.18f, 0.42f, 0.9f);
    public static readonly Rgba Gold = new(1f, 0.8f, 0.15f);
    public static readonly Rgba OffGrey = new(0.55f, 0.57f, 0.62f);
    public static readonly Rgba CardWhite = new(0.93f, 0.95f, 0.98f);

    /// <summary>The menus' panels: opaque, so that the HUD's hints under them never show through their rows.</summary>
    public static readonly Rgba MenuWhite = new(0.98f, 0.98f, 1f);
    public static readonly Rgba QuitRed = new(0.85f, 0.22f, 0.28f);
    /// <summary>
    /// Shared by the store's background and the dimming layer behind the other menus, so a change
    /// here shows in both.
    /// </summary>
    public static readonly Rgba Dim = new(0f, 0f, 0.08f, 0.6f);
    /// <summary>
    /// Fully transparent, for an image that has to be there to take presses without hiding the
    /// track.
    /// </summary>
    private static readonly Rgba Clear = new(1f, 1f, 1f, 0f);

    /// <summary>What the builder made that scenes wire to their own objects.</summary>
    public sealed record Handles(
        SceneObject Root,
        UIManager Manager,
        TextManager LevelText,
        TextLabel ScoreText,
        LoadingBar LoadingBar,
        RunProgress Progress,
        MenuStack Menus,
        PauseMenu Pause,
        StorePanel Store,
        SettingsPanel Settings,
        MobileSensivitity Tuner,
        HudLayout Hud,
        CoinCounter Coins,
        TutorialHint Tutorial);

    /// <summary>
    /// Call order matters twice here: elements must be created in their sibling order, and a helper
    /// can run only after the parts passed to it exist. When the two clash, the element is made
    /// first and filled further down, as with the store and the settings panel.
    /// </summary>
    public static Handles Build()
    {
        var root = UiKit.Canvas("GameCanvas", sortOrder: 10);

        var logo = UiKit.Element("LogoCanvas", root);
        BuildLogo(logo);
        // The logo and loading canvases start hidden, while the in-game canvas is left active;
        // whoever shows a screen has to switch these on.
        logo.SetActive(false);

        var loading = UiKit.Element("LoadingCanvas", root);
        var bar = BuildLoading(loading);
        loading.SetActive(false);

        var inGame = UiKit.Element("InGameCanvas", root);
        var nonRestricted = UiKit.Element("NonRestrictedInGameCanvas", inGame);
        // Made first, so the backgrounds lie under the side buttons and the coin counter. That is
        // why the store's backdrop, which is one of them, leaves the counter and CLOSE in sight.
        var backgrounds = BuildBackgrounds(UiKit.Element("Backgrounds", nonRestricted));
        var side = BuildSideButtons(UiKit.Element("SideButtons", nonRestricted));
        var (coinPill, coinText) = BuildCoins(UiKit.Element("TotalCoinParent", nonRestricted));
        var capture = BuildCaptureBadge(UiKit.Element("CaptureBadge", nonRestricted));

        // Comes after the other group, so its panels are drawn over the backgrounds, side buttons
        // and coins.
        var restricted = UiKit.Element("RestrictedInGameCanvas", inGame);
        var pre = BuildPreGame(UiKit.Element("PreGameParent", restricted));
        var (progress, progressBar) = BuildInGame(UiKit.Element("InGameParent", restricted));
        var end = BuildEndGame(UiKit.Element("EndGameParent", restricted));
        // Created empty to hold its place between the end cards and the tutorial; BuildStore fills
        // it below.
        var storeParent = UiKit.Element("StoreParent", restricted);
        // Needs the pre-game hint, which the tutorial component keeps as the one it replaces, so
        // BuildPreGame has to run first.
        var tutorial = BuildTutorial(UiKit.Element("TutorialParent", restricted), pre.Hint);
        var (levelLabel, badge) = BuildLevelBadge(UiKit.Element("LevelHolder", restricted));
        // Last in its group, so an open menu covers the cards, the hints and the level badge.
        var menusHolder = UiKit.Element("Menus", restricted);

        var menus = menusHolder.AddComponent<MenuStack>();
        var store = BuildStore(storeParent, backgrounds.Store, side.StoreClose);
        // First child of the menus' holder, so it darkens everything drawn before the menus but
        // lies under their panels. The pause, settings, display and controls menus share this one
        // object.
        var dim = UiKit.Element("MenuDim", menusHolder);
        UiKit.Image(dim, Dim);
        dim.SetActive(false);
        var (pause, pausePanel) = BuildPause(UiKit.Element("PausePanel", menusHolder), dim, menus);
        // The element is made here to come before the display and controls panels among its
        // siblings, but it is filled after them, since BuildSettings takes both as arguments.
        var settingsObject = UiKit.Element("SettingsPanel", menusHolder);
        var (_, displayPanel) = BuildDisplay(UiKit.Element("DisplayPanel", menusHolder), dim, menus);
        var (_, controlsPanel) = BuildControls(UiKit.Element("ControlsPanel", menusHolder), dim, menus);
        var (settings, settingsPanel, tuner) = BuildSettings(settingsObject, dim, menus, displayPanel, controlsPanel);
        // The pause menu is built before the settings, so its links to the settings and store
        // panels can be set only now.
        pause._settings = settingsPanel;
        pause._store = store.Panel;

        side.StoreOpen.OnClick.AddPersistentListener(() => menus.Open(store.Panel));
        // The store's own CLOSE button invokes this click event too, so this one listener serves
        // both buttons.
        side.StoreClose.OnClick.AddPersistentListener(() => menus.Close(store.Panel));
        side.Settings.OnClick.AddPersistentListener(() => menus.Open(settingsPanel));

        var coins = nonRestricted.AddComponent<CoinCounter>();
        // Two labels show the total: the pill in the corner and the line on the win card. The
        // amount earned has a label on the win card alone.
        coins._totals.Add(coinText);
        coins._totals.Add(end.WinCoins);
        coins._earned = end.WinEarned;

        var manager = root.AddComponent<UIManager>();
        manager.gameCanvas = root;
        RicochetRun.Game.Menus.FocusNavigator.Create();
        var text = root.AddComponent<TextManager>();
        text._levelText = levelLabel;
        var hud = root.AddComponent<HudLayout>();
        hud._menus = menus;
        hud._store = store.Panel;
        hud._storeOpen = side.StoreOpen;
        hud._storeClose = side.StoreClose;
        // STORE and CLOSE are left out because the layout gets them in fields of their own, just
        // above.
        hud._sideButtons.AddRange([side.Restart, side.Skip, side.Settings]);
        hud._winPanel = end.Win;
        hud._losePanel = end.Lose;
        // The HUD's own pieces go in this list and the two end cards in _covers. A new HUD element
        // that must be kept clear needs adding here by hand; nothing collects them from the tree.
        hud._keepOut.AddRange([coinPill, capture, progressBar, badge, side.StoreOpen.SceneObject.Rect(), side.Restart.SceneObject.Rect(),
            side.Skip.SceneObject.Rect(), side.Settings.SceneObject.Rect()]);
        hud._covers.AddRange([end.Win, end.Lose]);

        var scale = root.AddComponent<HudScale>();
        scale._coins = coinPill;
        // BuildCaptureBadge returns the inner badge, but the position on the screen is set on its
        // holder, so the parent is what gets passed.
        scale._capture = capture.ParentRect!;
        scale._level = badge;
        scale._progress = progressBar;
        // This look-up goes by name, not by place: renaming HealthBarParent in BuildInGame, or
        // moving it away from beside the progress bar, would make it fail while the UI is being
        // built.
        scale._health = progressBar.ParentRect!.Transform.Find("HealthBarParent")!.SceneObject.Rect();
        // One entry per row of the side column. STORE and CLOSE share the first because they
        // occupy the same spot, and the settings button is represented by its parent tab, which
        // carries the row's position.
        scale._sideRows.AddRange([[side.StoreOpen.SceneObject.Rect(), side.StoreClose.SceneObject.Rect()], [side.Restart.SceneObject.Rect()],
            [side.Skip.SceneObject.Rect()], [side.Settings.SceneObject.Rect().ParentRect!]]);
        scale._start = pre.Start;
        scale._overStart.AddRange([pre.Hint.Rect(), tutorial._hint.Rect()]);
        scale._startArea = pre.Area;
        scale._menus = menus;
        scale._store = store.Panel;
        // The HUD parts given here as lying under the store. The coin pill and the STORE and CLOSE
        // buttons are not among them, as they stay in view above it.
        scale._underStore.AddRange([badge.SceneObject, progressBar.SceneObject, side.Restart.SceneObject, side.Skip.SceneObject, side.Settings.SceneObject.Rect().ParentRect!.SceneObject]);
        // The end card's parent is the layer that holds both cards and the score label.
        scale._endLayer = end.Win.Rect().ParentRect!;
        scale._endCard = end.Win.Rect();
        return new Handles(root, manager, text, end.Score, bar, progress, menus, pause, store.Store, settings, tuner, hud, coins, tutorial);
    }

    /// <summary>
    /// These sizes feed both the labels in BuildLogo and the LogoText list, so the fonts prepared
    /// early are the ones drawn. A size typed straight into a label would break that match.
    /// </summary>
    private const float LogoTitleSize = 70f;
    private const float LogoTitle2Size = 90f;
    private const float LogoTaglineSize = 26f;

    /// <summary>
    /// The logo's text as (font size, bold), one entry a line: the program's first frame draws it, so the window
    /// rasterises these fonts while it opens.
    /// </summary>
    public static readonly IReadOnlyList<(float Size, bool Bold)> LogoText =
        [(LogoTitleSize, true), (LogoTitle2Size, true), (LogoTaglineSize, false)];

    /// <summary>
    /// Sizes and weights must agree with LogoText: the two title lines are bold, and the tagline is
    /// not.
    /// </summary>
    private static void BuildLogo(SceneObject logo)
    {
        UiKit.Image(logo, Night);
        var card = UiKit.Element("TitleCard", logo);
        card.Rect().Place(new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(440f, 300f), new Vector2(0.5f, 0.5f));
        UiKit.Image(card, UiKit.PanelWhite, 36f);
        Place(UiKit.Label(card, "Title", "RICOCHET", LogoTitleSize, Sky, bold: true), new Vector2(0.5f, 0.72f), new Vector2(420f, 90f));
        Place(UiKit.Label(card, "Title2", "RUN", LogoTitle2Size, UiKit.ButtonOrange, bold: true), new Vector2(0.5f, 0.38f), new Vector2(420f, 110f));
        Place(UiKit.Label(card, "Tagline", "turn the bullets back", LogoTaglineSize, UiKit.Ink), new Vector2(0.5f, 0.1f), new Vector2(420f, 40f));
    }

    private static LoadingBar BuildLoading(SceneObject loading)
    {
        UiKit.Image(loading, Night);
        Place(UiKit.Label(loading, "Title", "RICOCHET RUN", 54f, Rgba.White, bold: true), new Vector2(0.5f, 0.62f), new Vector2(500f, 80f));
        var track = UiKit.Element("BarTrack", loading);
        track.Rect().Place(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(400f, 34f), new Vector2(0.5f, 0.5f));
        // A radius of 17 is half the track's height of 34, which gives round ends; the fill uses
        // the same radius to match them.
        UiKit.Image(track, new Rgba(1f, 1f, 1f, 0.18f), 17f);
        var fillRect = UiKit.Fill(track, "BarFill", UiKit.ButtonOrange, 17f);
        var caption = UiKit.Label(loading, "Caption", "Loading 0%", 28f, Rgba.White);
        Place(caption, new Vector2(0.5f, 0.39f), new Vector2(400f, 40f));
        var bar = loading.AddComponent<LoadingBar>();
        // LoadingBar gets the fill's rect and the caption directly, so the names and order of
        // these children do not matter to it.
        bar._fill = fillRect;
        bar._caption = caption;
        return bar;
    }

    /// <summary>
    /// The order of these layers is part of the tree's contract, so add new ones at the end. They
    /// all start hidden, the banner included, and share one parent.
    /// </summary>
    private static (SceneObject Win, SceneObject Store) BuildBackgrounds(SceneObject group)
    {
        var win = Overlay(group, "WinGameBackground", new Rgba(0.05f, 0.2f, 0.1f, 0.55f));
        Overlay(group, "LoseGameBackfround", new Rgba(0.25f, 0.03f, 0.03f, 0.55f));
        Overlay(group, "LevelEndBackGround", new Rgba(0f, 0f, 0f, 0.45f));
        var store = Overlay(group, "StoreBackground", Dim);
        Overlay(group, "UnlockedItemBackground", new Rgba(0f, 0f, 0f, 0.5f));
        var banner = UiKit.Element("BannerBackground", group);
        banner.Rect().Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(540f, 70f));
        UiKit.Image(banner, new Rgba(0f, 0f, 0f, 0.35f));
        banner.SetActive(false);
        return (win, store);
    }

    /// <summary>
    /// A tinted layer, hidden from the start. Its alpha sets how much of the track still shows:
    /// 0.55 behind a win, 0.45 at the level's end.
    /// </summary>
    private static SceneObject Overlay(SceneObject group, string name, Rgba color)
    {
        var o = UiKit.Element(name, group);
        UiKit.Image(o, color);
        o.SetActive(false);
        return o;
    }

    private sealed record SideButtons(Button StoreOpen, Button StoreClose, Button Restart, Button Skip, Button Settings);

    /// <summary>
    /// STORE and CLOSE are both put in row 0 and CLOSE starts hidden, so they can trade places
    /// without the column moving. Only the buttons that open a menu get a MenuButton.
    /// </summary>
    private static SideButtons BuildSideButtons(SceneObject group)
    {
        var top = new Vector2(1f, 1f);
        var open = Side(group, "StoreOpenButton", "STORE", 0);
        open.SceneObject.AddComponent<MenuButton>();
        var close = Side(group, "StoreCloseButton", "CLOSE", 0);
        close.SceneObject.SetActive(false);
        var restart = Side(group, "RestartButton", "RESTART", 1);
        var skip = Side(group, "SkipLevelButton", "SKIP", 2);

        var tab = UiKit.Element("SettingsTab", group);
        // The same sum as Side uses, for row 3: -16 - 3 * 58 = -190. The tab carries the position
        // and the button sits inside it, so code that moves this row must move the tab.
        tab.Rect().Place(top, new Vector2(-16f, -16f - 3 * SidePitch), new Vector2(130f, SideHeight));
        // The tab's first child is its backing; the settings themselves open as a menu over the track.
        UiKit.Element("TabBack", tab);
        var settings = UiKit.Button(tab, "SettingsButton", "SETTINGS", SideBlue, 20f);
        settings.SceneObject.AddComponent<MenuButton>();
        return new SideButtons(open, close, restart, skip, settings);
    }

    // Narrow enough to stay clear of the side buttons on either side of the level badge.
    private const float ProgressWidth = 220f;

    // Four rows of side buttons end above the top edge of the end cards, which would otherwise cover the last.
    private const float SideHeight = 50f;
    /// <summary>
    /// The height of 50 plus a gap of 8, which puts the rows at -16, -74, -132 and -190.
    /// </summary>
    private const float SidePitch = 58f;

    private static Button Side(SceneObject group, string name, string caption, int row)
    {
        var b = UiKit.Button(group, name, caption, SideBlue, 20f);
        b.SceneObject.Rect().Place(new Vector2(1f, 1f), new Vector2(-16f, -16f - row * SidePitch), new Vector2(130f, SideHeight));
        return b;
    }

    private static (RectTransform Pill, TextLabel Text) BuildCoins(SceneObject coins)
    {
        coins.Rect().Place(new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(140f, 56f));
        UiKit.Image(coins, new Rgba(0f, 0f, 0f, 0.35f), 28f);
        CoinIcon(coins, 38f, new Vector2(10f, 0f));
        var text = UiKit.Label(coins, "TotalCoinText", "0", 30f, Rgba.White, bold: true);
        text.SceneObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(90f, 50f), new Vector2(1f, 0.5f));
        // Aligned to the right, so a growing total spreads left towards the coin and its last
        // digit stays put.
        text.Alignment = TextAlignment.MiddleRight;
        return (coins.Rect(), text);
    }

    /// <summary>A gold coin at the left of <paramref name="parent"/>, centred on its height.</summary>
    private static SceneObject CoinIcon(SceneObject parent, float size, Vector2 offset)
    {
        var icon = UiKit.Element("CoinIcon", parent);
        icon.Rect().Place(new Vector2(0f, 0.5f), offset, new Vector2(size, size), new Vector2(0f, 0.5f));
        UiKit.Image(icon, Gold, size / 2f).RaycastTarget = false;
        var shine = UiKit.Element("Shine", icon);
        // The shine is 0.55 of the coin's width and its radius half of that, so it stays a circle
        // at any size: a coin of 38 gets a shine of 20.9 with a radius of 10.45.
        shine.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.55f, size * 0.55f));
        UiKit.Image(shine, new Rgba(1f, 0.92f, 0.5f), size * 0.275f).RaycastTarget = false;
        return icon;
    }

    private static RectTransform BuildCaptureBadge(SceneObject holder)
    {
        holder.Rect().Place(new Vector2(0f, 1f), new Vector2(16f, -80f), new Vector2(190f, 40f));
        var badge = UiKit.Element("Badge", holder);
        UiKit.Image(badge, UiKit.ButtonOrange, 20f).RaycastTarget = false;
        var dot = UiKit.Element("Dot", badge);
        dot.Rect().Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(16f, 16f), new Vector2(0f, 0.5f));
        UiKit.Image(dot, Rgba.White, 8f).RaycastTarget = false;
        var label = UiKit.Label(badge, "Caption", "CAPTURE MODE", 20f, Rgba.White, bold: true);
        label.SceneObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(36f, 0f), new Vector2(150f, 36f), new Vector2(0f, 0.5f));
        label.Alignment = TextAlignment.MiddleLeft;
        badge.SetActive(false);
        // The component sits on the holder and toggles the child, so its own object stays active
        // while the badge is hidden.
        holder.AddComponent<CaptureBadge>()._badge = badge;
        return badge.Rect();
    }

    private sealed record PreGame(SceneObject Hint, RectTransform Start, RectTransform Area);

    // The start button's bottom edge is 150 px up; the hints keep below it.
    private const float HintBottom = 70f;

    private static PreGame BuildPreGame(SceneObject pre)
    {
        // The screen below the HUD starts the run; it is clear so the track shows through, and it stops short of
        // the side buttons so that they still take their own presses before the run.
        var full = UiKit.Element("StartButtonFullScreen", pre);
        var fullRect = full.Rect();
        fullRect.AnchorMin = Vector2.Zero;
        // Anchored from the bottom to 0.7 of the parent's height, and a SizeDelta of zero adds
        // nothing to that, so the area follows the window at any size.
        fullRect.AnchorMax = new Vector2(1f, 0.7f);
        fullRect.SizeDelta = Vector2.Zero;
        // The image is invisible but gives the button something to be pressed on; without it the
        // area would have no graphic.
        UiKit.Image(full, Clear);
        full.AddComponent<Button>();
        var small = UiKit.Button(pre, "StartButtonSmall", "TAP TO START RUNNING", UiKit.ButtonOrange, 34f);
        // Made after the full area, so it is drawn over it and has its own place for presses. No
        // listener is attached to either button here.
        small.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(420f, 86f), new Vector2(0.5f, 0f));
        // Hints sit below the start button, on the open road: higher up they cover the runner's legs.
        var hint = UiKit.Element("PreGameTutorialParent", pre);
        // Spans 70 to 130 from the bottom, which leaves 20 units under the start button at 150.
        hint.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, HintBottom), new Vector2(420f, 60f), new Vector2(0.5f, 0f));
        UiKit.Image(hint, new Rgba(0f, 0f, 0f, 0.4f), 30f);
        UiKit.Label(hint, "Hint", "Hold and drag to steer", 30f, Rgba.White, bold: true);
        // Added to the parent rather than to the hint, so it covers the start buttons and the hint
        // together.
        pre.AddComponent<HideOnFirstClick>();
        return new PreGame(hint, small.SceneObject.Rect(), fullRect);
    }

    private static (RunProgress Run, RectTransform Bar) BuildInGame(SceneObject inGame)
    {
        var progress = UiKit.Element("InGameProgressPrent", inGame);
        // Hangs at -140, 20 below the level badge, which ends at -120. The bar ends at -158 and
        // the health bar starts at -170, so a taller bar has 12 units to grow into.
        progress.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(ProgressWidth, 18f), new Vector2(0.5f, 1f));
        UiKit.Image(progress, new Rgba(0f, 0f, 0f, 0.3f), 9f);
        var fillRect = UiKit.Fill(progress, "Fill", WinGreen, 9f);
        var run = progress.AddComponent<RunProgress>();
        run._fill = fillRect;
        // Left empty here; Build finds it again by this name to pass it to HudScale.
        UiKit.Element("HealthBarParent", inGame).Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(ProgressWidth, 12f), new Vector2(0.5f, 1f));
        return (run, progress.Rect());
    }

    private sealed record EndGame(SceneObject Win, SceneObject Lose, TextLabel Score, TextLabel WinCoins, TextLabel WinEarned);

    /// <summary>
    /// The cards come first and the score label last, because the label is shared and has to be
    /// drawn over whichever card is showing. Both cards start hidden, while the score stays active
    /// with an empty text.
    /// </summary>
    private static EndGame BuildEndGame(SceneObject end)
    {
        // The two cards are one design: a coloured header, SCORE over the big number, a line under it, the button.
        var win = Card(end, "WinGameParent", "NexLevelButton", WinGreen, "NEXT LEVEL", "LEVEL COMPLETE!");
        var (winCoins, winEarned) = WinCoinLine(win);
        win.SetActive(false);
        var lose = Card(end, "LoseGameParent", "LoseLevelButton", LoseRed, "TRY AGAIN", "LEVEL FAILED");
        var note = UiKit.Label(lose, "Note", "No follower made it home", 26f, UiKit.Ink);
        note.SceneObject.Rect().Place(new Vector2(0.5f, CardLineAt), Vector2.Zero, new Vector2(400f, 50f));
        lose.SetActive(false);
        // The holder stays active and its child hidden, and both keep their place ahead of the
        // score label.
        var unlockedHolder = UiKit.Element("UnlockedItemHolder", end);
        var unlocked = UiKit.Element("UnlockedItemParent", unlockedHolder);
        unlocked.SetActive(false);

        // One label for both panels, drawn over them: it reads "200" on the way through the houses, then the
        // count-up on a win or " 0 :( " on a loss.
        var score = UiKit.Label(end, "ScoreText", "", 88f, UiKit.ButtonOrange, bold: true);
        // Centred at 0.52 of the layer while the cards are centred at 0.5, so the number lands
        // between a card's SCORE caption and the line below it.
        Place(score, new Vector2(0.5f, 0.52f), new Vector2(440f, 110f));
        return new EndGame(win, lose, score, winCoins, winEarned);
    }

    // Where the line under the score sits on a card, as a share of its height from the bottom.
    private const float CardLineAt = 0.355f;

    /// <summary>
    /// The total's box runs from 58 to 198 and the earned one from 176 to 286, so they overlap by
    /// 22 units. Aligning them to opposite sides keeps the numbers apart as long as they are short.
    /// </summary>
    private static (TextLabel Total, TextLabel Earned) WinCoinLine(SceneObject card)
    {
        var line = UiKit.Element("Coins", card);
        line.Rect().Place(new Vector2(0.5f, CardLineAt), Vector2.Zero, new Vector2(300f, 56f));
        UiKit.Image(line, new Rgba(0.1f, 0.12f, 0.3f, 0.1f), 28f).RaycastTarget = false;
        CoinIcon(line, 38f, new Vector2(10f, 0f));
        var total = UiKit.Label(line, "Total", "0", 32f, UiKit.Ink, bold: true);
        total.SceneObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(140f, 50f), new Vector2(0f, 0.5f));
        total.Alignment = TextAlignment.MiddleLeft;
        var earned = UiKit.Label(line, "Earned", "", 28f, WinGreen, bold: true);
        earned.SceneObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(110f, 50f), new Vector2(1f, 0.5f));
        earned.Alignment = TextAlignment.MiddleRight;
        return (total, earned);
    }

    /// <summary>
    /// The button is made before the header and the caption, so it is the card's first child; keep
    /// it there, as parts are found by their place. The accent colours both the button and the
    /// header, which is what tells a win from a loss.
    /// </summary>
    private static SceneObject Card(SceneObject parent, string name, string buttonName, Rgba accent, string button, string title)
    {
        var card = UiKit.Element(name, parent);
        card.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(440f, 460f), new Vector2(0.5f, 0.5f));
        UiKit.Image(card, UiKit.PanelWhite, 36f);
        var b = UiKit.Button(card, buttonName, button, accent, 40f);
        b.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(340f, 96f), new Vector2(0.5f, 0f));
        // Gives the card its own focus group with this one button, since the end cards have no
        // MenuPanel to list it.
        card.AddComponent<RicochetRun.Game.Menus.FocusGroup>().Buttons.Add(b);
        var head = UiKit.Element("Header", card);
        head.Rect().Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(440f, 110f), new Vector2(0.5f, 1f));
        UiKit.Image(head, accent, 36f);
        UiKit.Label(head, "Title", title, 44f, Rgba.White, bold: true);
        Place(UiKit.Label(card, "Caption", "SCORE", 28f, UiKit.Ink), new Vector2(0.5f, 0.66f), new Vector2(420f, 40f));
        return card;
    }

    /// <summary>
    /// The component goes on the parent and the visible hint is a child that starts hidden, so
    /// hiding the hint leaves the component's object active. The replaces argument is the pre-game
    /// hint, which sits at the same height; showing both would stack them.
    /// </summary>
    private static TutorialHint BuildTutorial(SceneObject tutorial, SceneObject replaces)
    {
        var hint = UiKit.Element("Hint", tutorial);
        hint.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, HintBottom), new Vector2(380f, 64f), new Vector2(0.5f, 0f));
        UiKit.Image(hint, new Rgba(0f, 0f, 0f, 0.5f), 32f).RaycastTarget = false;
        var text = UiKit.Label(hint, "Text", TutorialHint.PressText, 32f, Rgba.White, bold: true);
        // The spaces hold the arrows apart for the finger, which is added afterwards at the same
        // anchor and offset and so starts midway between them, drawn on top.
        var arrows = UiKit.Label(hint, "Arrows", "\u2190          \u2192", 40f, Rgba.White, bold: true);
        arrows.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, 46f), new Vector2(300f, 56f));
        var finger = UiKit.Element("Finger", hint);
        finger.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, 46f), new Vector2(46f, 46f));
        UiKit.Image(finger, new Rgba(1f, 1f, 1f, 0.85f), 23f).RaycastTarget = false;
        hint.SetActive(false);
        var component = tutorial.AddComponent<TutorialHint>();
        component._hint = hint;
        component._text = text;
        component._finger = finger.Rect();
        component._arrows = arrows.SceneObject;
        component._replaces = replaces;
        return component;
    }

    /// <summary>
    /// Returns the number for TextManager to write the level into, and the badge's rect for the
    /// HUD's layout and scaling. The "1" is just the text it starts with.
    /// </summary>
    private static (TextLabel Number, RectTransform Badge) BuildLevelBadge(SceneObject holder)
    {
        var badge = UiKit.Element("LevelBadge", holder);
        badge.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(200f, 100f), new Vector2(0.5f, 1f));
        UiKit.Image(badge, new Rgba(0f, 0f, 0f, 0.4f), 26f);
        Place(UiKit.Label(badge, "Caption", "LEVEL", 24f, Rgba.White, bold: true), new Vector2(0.5f, 0.78f), new Vector2(200f, 30f));
        var number = UiKit.Label(badge, "LevelNumberText", "1", 52f, Rgba.White, bold: true);
        Place(number, new Vector2(0.5f, 0.36f), new Vector2(200f, 60f));
        return (number, badge.Rect());
    }

    /// <summary>
    /// Centres a label on a point given as shares of its parent, with no offset: (0.5, 0.78) on the
    /// level badge of 200 by 100 puts the centre at 100 across and 78 up.
    /// </summary>
    private static void Place(TextLabel label, Vector2 anchor, Vector2 size) =>
        label.SceneObject.Rect().Place(anchor, Vector2.Zero, size, new Vector2(0.5f, 0.5f));
}
