using System.Numerics;

/// <summary>
/// The UI tree every scene carries: the logo's title card, the loading bar, and the game's HUD with its side
/// buttons, start hint and end panels. <see cref="UIManager"/> finds the parts by their place among their
/// siblings, so the order of the children here is the contract; the names are only for people.
/// </summary>
public static class GameUi
{
    public static readonly Rgba Night = new(0.09f, 0.11f, 0.27f);
    public static readonly Rgba Sky = new(0.2f, 0.55f, 0.95f);
    public static readonly Rgba WinGreen = new(0.16f, 0.72f, 0.36f);
    public static readonly Rgba LoseRed = new(0.9f, 0.25f, 0.25f);
    public static readonly Rgba SideBlue = new(0.18f, 0.42f, 0.9f);
    public static readonly Rgba Gold = new(1f, 0.8f, 0.15f);
    private static readonly Rgba Clear = new(1f, 1f, 1f, 0f);

    /// <summary>What the builder made that scenes wire to their own objects.</summary>
    public sealed record Handles(
        SceneObject Root,
        UIManager Manager,
        TextManager LevelText,
        TextLabel ScoreText,
        LoadingBar LoadingBar,
        RunProgress Progress);

    public static Handles Build()
    {
        var root = UiKit.Canvas("GameCanvas", sortOrder: 10);

        var logo = UiKit.Element("LogoCanvas", root);
        BuildLogo(logo);
        logo.SetActive(false);

        var loading = UiKit.Element("LoadingCanvas", root);
        var bar = BuildLoading(loading);
        loading.SetActive(false);

        var inGame = UiKit.Element("InGameCanvas", root);
        var nonRestricted = UiKit.Element("NonRestrictedInGameCanvas", inGame);
        BuildBackgrounds(UiKit.Element("Backgrounds", nonRestricted));
        var sideButtons = UiKit.Element("SideButtons", nonRestricted);
        BuildSideButtons(sideButtons, out var storeParentHook);
        BuildCoins(UiKit.Element("TotalCoinParent", nonRestricted));

        var restricted = UiKit.Element("RestrictedInGameCanvas", inGame);
        BuildPreGame(UiKit.Element("PreGameParent", restricted));
        var progress = BuildInGame(UiKit.Element("InGameParent", restricted));
        var score = BuildEndGame(UiKit.Element("EndGameParent", restricted));
        var store = BuildStore(UiKit.Element("StoreParent", restricted));
        storeParentHook(store);
        var tutorial = UiKit.Element("TutorialParent", restricted);
        tutorial.SetActive(false);
        var levelLabel = BuildLevelBadge(UiKit.Element("LevelHolder", restricted));

        var manager = root.AddComponent<UIManager>();
        manager.gameCanvas = root;
        var text = root.AddComponent<TextManager>();
        text._levelText = levelLabel;
        return new Handles(root, manager, text, score, bar, progress);
    }

    private static void BuildLogo(SceneObject logo)
    {
        UiKit.Image(logo, Night);
        var card = UiKit.Element("TitleCard", logo);
        card.Rect().Place(new Vector2(0.5f, 0.56f), Vector2.Zero, new Vector2(440f, 300f), new Vector2(0.5f, 0.5f));
        UiKit.Image(card, UiKit.PanelWhite, 36f);
        Place(UiKit.Label(card, "Title", "RICOCHET", 70f, Sky, bold: true), new Vector2(0.5f, 0.72f), new Vector2(420f, 90f));
        Place(UiKit.Label(card, "Title2", "RUN", 90f, UiKit.ButtonOrange, bold: true), new Vector2(0.5f, 0.38f), new Vector2(420f, 110f));
        Place(UiKit.Label(card, "Tagline", "turn the bullets back", 26f, UiKit.Ink), new Vector2(0.5f, 0.1f), new Vector2(420f, 40f));
    }

    private static LoadingBar BuildLoading(SceneObject loading)
    {
        UiKit.Image(loading, Night);
        Place(UiKit.Label(loading, "Title", "RICOCHET RUN", 54f, Rgba.White, bold: true), new Vector2(0.5f, 0.62f), new Vector2(500f, 80f));
        var track = UiKit.Element("BarTrack", loading);
        track.Rect().Place(new Vector2(0.5f, 0.45f), Vector2.Zero, new Vector2(400f, 34f), new Vector2(0.5f, 0.5f));
        UiKit.Image(track, new Rgba(1f, 1f, 1f, 0.18f), 17f);
        var fill = UiKit.Element("BarFill", track);
        var fillRect = fill.Rect();
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.Pivot = new Vector2(0f, 0.5f);
        fillRect.SizeDelta = Vector2.Zero;
        UiKit.Image(fill, UiKit.ButtonOrange, 17f);
        var caption = UiKit.Label(loading, "Caption", "Loading 0%", 28f, Rgba.White);
        Place(caption, new Vector2(0.5f, 0.39f), new Vector2(400f, 40f));
        var bar = loading.AddComponent<LoadingBar>();
        bar._fill = fillRect;
        bar._caption = caption;
        return bar;
    }

    private static void BuildBackgrounds(SceneObject group)
    {
        Overlay(group, "WinGameBackground", new Rgba(0.05f, 0.2f, 0.1f, 0.55f));
        Overlay(group, "LoseGameBackfround", new Rgba(0.25f, 0.03f, 0.03f, 0.55f));
        Overlay(group, "LevelEndBackGround", new Rgba(0f, 0f, 0f, 0.45f));
        Overlay(group, "StoreBackground", new Rgba(0f, 0f, 0.1f, 0.6f));
        Overlay(group, "UnlockedItemBackground", new Rgba(0f, 0f, 0f, 0.5f));
        var banner = UiKit.Element("BannerBackground", group);
        banner.Rect().Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(540f, 70f));
        UiKit.Image(banner, new Rgba(0f, 0f, 0f, 0.35f));
        banner.SetActive(false);
    }

    private static void Overlay(SceneObject group, string name, Rgba color)
    {
        var o = UiKit.Element(name, group);
        UiKit.Image(o, color);
        o.SetActive(false);
    }

    private static void BuildSideButtons(SceneObject group, out Action<SceneObject> hookStore)
    {
        var top = new Vector2(1f, 1f);
        var open = Side(group, "StoreOpenButton", "STORE", 0);
        var close = Side(group, "StoreCloseButton", "CLOSE", 0);
        close.SceneObject.SetActive(false);
        Side(group, "RestartButton", "RESTART", 1);
        Side(group, "SkipLevelButton", "SKIP", 2);

        var tab = UiKit.Element("SettingsTab", group);
        tab.Rect().Place(top, new Vector2(-16f, -16f - 3 * SidePitch), new Vector2(130f, SideHeight));
        var panel = UiKit.Element("SettingsPanel", tab);
        panel.Rect().Place(new Vector2(1f, 0f), new Vector2(0f, -8f), new Vector2(260f, 220f), new Vector2(1f, 1f));
        UiKit.Image(panel, UiKit.PanelWhite, 18f);
        BuildSoundSettings(panel);
        Place(UiKit.Label(panel, "Vibration", "Vibration: off", 24f, UiKit.Ink), new Vector2(0.5f, 0.12f), new Vector2(240f, 36f));
        panel.SetActive(false);
        var settings = UiKit.Button(tab, "SettingsButton", "SETTINGS", SideBlue, 20f);
        settings.OnClick.AddPersistentListener(() => panel.SetActive(!panel.ActiveSelf));

        hookStore = store =>
        {
            open.OnClick.AddPersistentListener(() => ShowStore(true));
            close.OnClick.AddPersistentListener(() => ShowStore(false));
            void ShowStore(bool show)
            {
                store.SetActive(show);
                open.SceneObject.SetActive(!show);
                close.SceneObject.SetActive(show);
            }
        };
    }

    // The mute toggle and a row each for the sound and music volumes, bound to the player's settings.
    private static void BuildSoundSettings(SceneObject panel)
    {
        var sound = panel.AddComponent<SoundSettingsPanel>();
        var mute = UiKit.Button(panel, "MuteButton", "SOUND ON", SideBlue, 22f);
        mute.SceneObject.Rect().Place(new Vector2(0.5f, 0.84f), Vector2.Zero, new Vector2(220f, 40f), new Vector2(0.5f, 0.5f));
        mute.OnClick.AddPersistentListener(sound.ToggleMute);
        sound._muteCaption = mute.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>()!;
        sound._soundLabel = VolumeRow(panel, "Sound", 0.6f, sound.ChangeSound);
        sound._musicLabel = VolumeRow(panel, "Music", 0.36f, sound.ChangeMusic);
    }

    private static TextLabel VolumeRow(SceneObject panel, string name, float y, Action<int> change)
    {
        var label = UiKit.Label(panel, name + "Volume", name, 22f, UiKit.Ink);
        Place(label, new Vector2(0.5f, y), new Vector2(140f, 36f));
        foreach (var (caption, x, by) in new[] { ("-", 0.12f, -SoundSettingsPanel.Step), ("+", 0.88f, SoundSettingsPanel.Step) })
        {
            var b = UiKit.Button(panel, name + (by < 0 ? "Down" : "Up"), caption, SideBlue, 26f);
            b.SceneObject.Rect().Place(new Vector2(x, y), Vector2.Zero, new Vector2(40f, 40f), new Vector2(0.5f, 0.5f));
            b.OnClick.AddPersistentListener(() => change(by));
        }
        return label;
    }

    // Narrow enough to stay clear of the side buttons on either side of the level badge.
    private const float ProgressWidth = 220f;

    // Four rows of side buttons end above the top edge of the end cards, which would otherwise cover the last.
    private const float SideHeight = 50f;
    private const float SidePitch = 58f;

    private static Button Side(SceneObject group, string name, string caption, int row)
    {
        var b = UiKit.Button(group, name, caption, SideBlue, 20f);
        b.SceneObject.Rect().Place(new Vector2(1f, 1f), new Vector2(-16f, -16f - row * SidePitch), new Vector2(130f, SideHeight));
        return b;
    }

    private static void BuildCoins(SceneObject coins)
    {
        coins.Rect().Place(new Vector2(0f, 1f), new Vector2(16f, -16f), new Vector2(140f, 56f));
        UiKit.Image(coins, new Rgba(0f, 0f, 0f, 0.35f), 28f);
        var icon = UiKit.Element("CoinIcon", coins);
        icon.Rect().Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(38f, 38f), new Vector2(0f, 0.5f));
        UiKit.Image(icon, Gold, 19f);
        var text = UiKit.Label(coins, "TotalCoinText", "0", 30f, Rgba.White, bold: true);
        text.SceneObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(80f, 50f), new Vector2(1f, 0.5f));
        text.Alignment = TextAlignment.MiddleRight;
    }

    private static void BuildPreGame(SceneObject pre)
    {
        // The screen below the HUD starts the run; it is clear so the track shows through, and it stops short of
        // the side buttons so that they still take their own presses before the run.
        var full = UiKit.Element("StartButtonFullScreen", pre);
        var fullRect = full.Rect();
        fullRect.AnchorMin = Vector2.Zero;
        fullRect.AnchorMax = new Vector2(1f, 0.7f);
        fullRect.SizeDelta = Vector2.Zero;
        UiKit.Image(full, Clear);
        full.AddComponent<Button>();
        var small = UiKit.Button(pre, "StartButtonSmall", "TAP TO START RUNNING", UiKit.ButtonOrange, 34f);
        small.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(420f, 86f), new Vector2(0.5f, 0f));
        var hint = UiKit.Element("PreGameTutorialParent", pre);
        hint.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 260f), new Vector2(420f, 60f), new Vector2(0.5f, 0f));
        UiKit.Image(hint, new Rgba(0f, 0f, 0f, 0.4f), 30f);
        UiKit.Label(hint, "Hint", "Hold and drag to steer", 30f, Rgba.White, bold: true);
        pre.AddComponent<HideOnFirstClick>();
    }

    private static RunProgress BuildInGame(SceneObject inGame)
    {
        var progress = UiKit.Element("InGameProgressPrent", inGame);
        progress.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(ProgressWidth, 18f), new Vector2(0.5f, 1f));
        UiKit.Image(progress, new Rgba(0f, 0f, 0f, 0.3f), 9f);
        var fill = UiKit.Element("Fill", progress);
        var fillRect = fill.Rect();
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0f, 1f);
        fillRect.Pivot = new Vector2(0f, 0.5f);
        fillRect.SizeDelta = Vector2.Zero;
        UiKit.Image(fill, WinGreen, 9f);
        var run = progress.AddComponent<RunProgress>();
        run._fill = fillRect;
        UiKit.Element("HealthBarParent", inGame).Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -170f), new Vector2(ProgressWidth, 12f), new Vector2(0.5f, 1f));
        return run;
    }

    private static TextLabel BuildEndGame(SceneObject end)
    {
        var win = Card(end, "WinGameParent", "NexLevelButton", WinGreen, "NEXT LEVEL", "LEVEL COMPLETE!", "SCORE");
        win.SetActive(false);
        var lose = Card(end, "LoseGameParent", "LoseLevelButton", LoseRed, "TRY AGAIN", "LEVEL FAILED", "no follower made it home");
        lose.SetActive(false);
        var unlockedHolder = UiKit.Element("UnlockedItemHolder", end);
        var unlocked = UiKit.Element("UnlockedItemParent", unlockedHolder);
        unlocked.SetActive(false);

        // One label for both panels, drawn over them: it reads "200" on the way through the houses, then the
        // count-up on a win or " 0 :( " on a loss.
        var score = UiKit.Label(end, "ScoreText", "", 88f, UiKit.ButtonOrange, bold: true);
        Place(score, new Vector2(0.5f, 0.52f), new Vector2(440f, 110f));
        return score;
    }

    private static SceneObject Card(SceneObject parent, string name, string buttonName, Rgba accent, string button, string title, string caption)
    {
        var card = UiKit.Element(name, parent);
        card.Rect().Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 0f), new Vector2(440f, 460f), new Vector2(0.5f, 0.5f));
        UiKit.Image(card, UiKit.PanelWhite, 36f);
        var b = UiKit.Button(card, buttonName, button, accent, 40f);
        b.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(340f, 96f), new Vector2(0.5f, 0f));
        var head = UiKit.Element("Header", card);
        head.Rect().Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(440f, 110f), new Vector2(0.5f, 1f));
        UiKit.Image(head, accent, 36f);
        UiKit.Label(head, "Title", title, 44f, Rgba.White, bold: true);
        Place(UiKit.Label(card, "Caption", caption, 28f, UiKit.Ink), new Vector2(0.5f, 0.66f), new Vector2(420f, 40f));
        return card;
    }

    private static SceneObject BuildStore(SceneObject store)
    {
        store.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(440f, 400f), new Vector2(0.5f, 0.5f));
        UiKit.Image(store, UiKit.PanelWhite, 36f);
        Place(UiKit.Label(store, "Title", "STORE", 50f, SideBlue, bold: true), new Vector2(0.5f, 0.82f), new Vector2(420f, 70f));
        Place(UiKit.Label(store, "Note", "New runners arrive soon.", 28f, UiKit.Ink), new Vector2(0.5f, 0.5f), new Vector2(420f, 40f));
        store.SetActive(false);
        return store;
    }

    private static TextLabel BuildLevelBadge(SceneObject holder)
    {
        var badge = UiKit.Element("LevelBadge", holder);
        badge.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(200f, 100f), new Vector2(0.5f, 1f));
        UiKit.Image(badge, new Rgba(0f, 0f, 0f, 0.4f), 26f);
        Place(UiKit.Label(badge, "Caption", "LEVEL", 24f, Rgba.White, bold: true), new Vector2(0.5f, 0.78f), new Vector2(200f, 30f));
        var number = UiKit.Label(badge, "LevelNumberText", "1", 52f, Rgba.White, bold: true);
        Place(number, new Vector2(0.5f, 0.36f), new Vector2(200f, 60f));
        return number;
    }

    private static void Place(TextLabel label, Vector2 anchor, Vector2 size) =>
        label.SceneObject.Rect().Place(anchor, Vector2.Zero, size, new Vector2(0.5f, 0.5f));
}
