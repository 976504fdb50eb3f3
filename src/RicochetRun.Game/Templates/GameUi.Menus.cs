/*
 * Builds the pause and settings menus as UI trees and wires their buttons to the code that acts on
 * a press. MenuCard makes the white card both share and switches it off; BuildPause or
 * BuildSettings then fills it, hands the created widgets to the menu's component and lists the
 * buttons on the MenuPanel. BuildSettings stacks lines made by Row and puts Steppers, Toggle,
 * Meter or ValueBox into their right-hand part. The display and controls pages must exist before
 * BuildSettings runs, because its page buttons capture them.
 */
using System.Numerics;
using RicochetRun.Game.Menus;

/// <summary>The pause and settings menus of the game's UI tree.</summary>
public static partial class GameUi
{
    private const float MenuTitleSize = 50f;
    private const float RowHeight = 66f;
    private const float StepButtonSize = 54f;

    /// <summary>A white panel centred on the screen with its title along the top, and the menu that shows it.</summary>
    private static MenuPanel MenuCard(SceneObject panel, Vector2 size, string title, Rgba titleColor, SceneObject backdrop, out TextLabel titleLabel)
    {
        panel.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size, new Vector2(0.5f, 0.5f));
        UiKit.Image(panel, MenuWhite, 36f);
        titleLabel = UiKit.Label(panel, "Title", title, MenuTitleSize, titleColor, bold: true);
        // Hung from the top edge, 24 down and 70 high, so the title ends 94 below the top; the
        // first pause button starts at 110 and the first settings row at 112.
        titleLabel.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(size.X - 40f, 70f), new Vector2(0.5f, 1f));
        var menu = panel.AddComponent<MenuPanel>();
        menu._backdrop = backdrop;
        // The card starts hidden, and the callers go on adding children and components to the
        // inactive panel.
        panel.SetActive(false);
        return menu;
    }

    private static (PauseMenu Pause, MenuPanel Panel) BuildPause(SceneObject panel, SceneObject backdrop, MenuStack menus)
    {
        // Six buttons of 72 at a pitch of 86 start 110 below the top, so the last ends at 110 + 5
        // * 86 + 72 = 612 and leaves 28 of the 640. A seventh button needs a taller panel.
        var size = new Vector2(400f, 640f);
        var menu = MenuCard(panel, size, "PAUSED", SideBlue, backdrop, out var title);
        // The component goes on the menu stack's object and not on the panel, which MenuCard has
        // just switched off.
        var pause = menus.SceneObject.AddComponent<PauseMenu>();
        pause._menus = menus;
        pause._panel = menu;
        pause._title = title.Transform;

        var items = new (string Name, string Caption, Rgba Color, Action Press)[]
        {
            // The HUD's side buttons are here too, so that a player without a pointer reaches them all.
            ("ResumeButton", "RESUME", WinGreen, pause.Resume),
            ("RestartButton", "RESTART", UiKit.ButtonOrange, pause.Restart),
            ("SkipButton", "SKIP", SideBlue, pause.Skip),
            ("StoreButton", "STORE", SideBlue, pause.OpenStore),
            ("SettingsButton", "SETTINGS", SideBlue, pause.OpenSettings),
            ("QuitButton", "QUIT", QuitRed, pause.Quit),
        };
        for (int i = 0; i < items.Length; i++)
        {
            var (name, caption, color, press) = items[i];
            var b = UiKit.Button(panel, name, caption, color, 32f);
            b.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -110f - i * 86f), new Vector2(300f, 72f), new Vector2(0.5f, 1f));
            b.OnClick.AddPersistentListener(press);
            // Listed in the order of the table, which is also top to bottom on the screen.
            menu.Buttons.Add(b);
        }
        return (pause, menu);
    }

    private static (SettingsPanel Settings, MenuPanel Panel, MobileSensivitity Tuner) BuildSettings(SceneObject panel, SceneObject backdrop, MenuStack menus,
        MenuPanel display, MenuPanel controls)
    {
        // The sixth row ends at 112 + 5 * 78 + 66 = 568 below the top, and the page buttons begin
        // at 720 - 28 - 68 = 624. That leaves 56, less than the 78 another row would take.
        var size = new Vector2(480f, 720f);
        var menu = MenuCard(panel, size, "SETTINGS", SideBlue, backdrop, out _);
        var settings = panel.AddComponent<SettingsPanel>();

        var sound = Row(panel, "SoundRow", "SOUND", 0);
        // The steppers only report a direction to the settings panel; the value they change comes
        // back through the label and fill stored on it.
        var (soundDown, soundUp) = Steppers(sound, settings.StepSound);
        (settings._soundValue, settings._soundFill) = Meter(sound);

        var music = Row(panel, "MusicRow", "MUSIC", 1);
        var (musicDown, musicUp) = Steppers(music, settings.StepMusic);
        (settings._musicValue, settings._musicFill) = Meter(music);

        var mute = Toggle(Row(panel, "MuteRow", "ALL SOUND", 2, "or M"), "MuteToggle", settings.ToggleMute);
        (settings._muteImage, settings._muteCaption) = (mute.Image, mute.Caption);

        var shake = Toggle(Row(panel, "ShakeRow", "SCREEN SHAKE", 3), "ShakeToggle", settings.ToggleShake);
        (settings._shakeImage, settings._shakeCaption) = (shake.Image, shake.Caption);

        var steering = Row(panel, "SteeringRow", "STEERING", 4, "mouse & keys");
        var (steerDown, steerUp) = Steppers(steering, settings.StepSteering);
        settings._steeringValue = ValueBox(steering);

        var touch = Row(panel, "TouchRow", "STEERING", 5, "touch");
        // Presses go through the settings panel here too, not straight to the tuner, although the
        // buttons carry the tuner's names.
        var (touchDown, touchUp) = Steppers(touch, settings.StepTouch, TunerMinusName, TunerPlusName);
        var fieldObject = UiKit.Element("Field", touch);
        // The field takes the slot between the steppers that Meter and ValueBox use in other rows.
        fieldObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-20f - StepButtonSize - 8f, 0f), new Vector2(MeterWidth, StepButtonSize), new Vector2(1f, 0.5f));
        UiKit.Image(fieldObject, new Rgba(0.1f, 0.12f, 0.3f, 0.08f), 14f);
        var field = fieldObject.AddComponent<InputField>();
        field.FontSize = 26f;
        field.TextColor = UiKit.Ink;
        // The tuner writes its value into the field every frame, and the settings show it while the game is paused.
        var tuner = touch.AddComponent<MobileSensivitity>();
        tuner.field = field;
        tuner.RunsWhilePaused = true;
        settings._tuner = tuner;
        settings._touchRow = touch;

        // The last row: the two pages of their own, and DONE.
        var pages = new (string Name, string Caption, Rgba Color, Action Press)[]
        {
            ("DisplayButton", "DISPLAY", SideBlue, () => menus.Open(display)),
            ("ControlsButton", "CONTROLS", SideBlue, () => menus.Open(controls)),
            ("DoneButton", "DONE", WinGreen, () => menus.Close(menu)),
        };
        var last = new Button[pages.Length];
        for (int i = 0; i < pages.Length; i++)
        {
            var (name, caption, color, press) = pages[i];
            var b = UiKit.Button(panel, name, caption, color, 24f);
            // The i - 1 centres exactly three buttons, at -148, 0 and 148; 140 wide, they stand 8
            // apart. Another number of pages needs another offset.
            b.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2((i - 1) * 148f, 28f), new Vector2(140f, 68f), new Vector2(0.5f, 0f));
            b.OnClick.AddPersistentListener(press);
            last[i] = b;
        }

        // Order follows the screen: rows from top to bottom, minus before plus, then the page
        // buttons from left to right. A control added to a row has to be put in at its place here
        // by hand.
        menu.Buttons.AddRange([soundDown, soundUp, musicDown, musicUp, mute.Button, shake.Button, steerDown, steerUp, touchDown, touchUp, .. last]);
        return (settings, menu, tuner);
    }

    // The controls of a row take its right-hand part: minus, the value, plus.
    private const float MeterWidth = 150f;
    /// <summary>
    /// Two buttons of 54, the 150 wide value and two gaps of 8 make 274.
    /// </summary>
    private const float ControlsWidth = StepButtonSize * 2f + MeterWidth + 16f;
    private const float RowWidth = 460f;
    /// <summary>
    /// What the row has left after a margin of 20 at either end and a gap of 8 before the controls:
    /// 460 - 40 - 274 - 8 = 138.
    /// </summary>
    private const float LabelWidth = RowWidth - 40f - ControlsWidth - 8f;

    /// <summary>
    /// The index counts from zero down the panel. A caller that passes its own label width must
    /// keep label and controls together within 420, the row less its margins, or they overlap.
    /// </summary>
    private static SceneObject Row(SceneObject panel, string name, string caption, int index, string? detail = null, float labelWidth = LabelWidth)
    {
        var row = UiKit.Element(name, panel);
        row.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -112f - index * (RowHeight + 12f)), new Vector2(RowWidth, RowHeight), new Vector2(0.5f, 1f));
        var label = UiKit.Label(row, "Label", caption, 22f, UiKit.Ink, bold: true);
        label.Alignment = TextAlignment.MiddleLeft;
        var labelRect = label.SceneObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(labelWidth, RowHeight), new Vector2(0f, 0.5f));
        if (detail is not null)
        {
            // Placing the label again replaces the centred position above: it moves to the upper
            // part of the row to make room for the detail under it.
            labelRect.Place(new Vector2(0f, 1f), new Vector2(20f, -6f), new Vector2(labelWidth, 30f), new Vector2(0f, 1f));
            var small = UiKit.Label(row, "Detail", detail, 18f, UiKit.Ink);
            small.Alignment = TextAlignment.MiddleLeft;
            small.SceneObject.Rect().Place(new Vector2(0f, 0f), new Vector2(20f, 6f), new Vector2(labelWidth, 26f), new Vector2(0f, 0f));
        }
        return row;
    }

    /// <summary>The touch tuner's two buttons, named for what they call on it.</summary>
    public const string TunerPlusName = "PlusSens";
    public const string TunerMinusName = "ReduceSens";

    /// <summary>
    /// The callback gets -1 or 1, never an amount, so the size of a step is the receiver's choice.
    /// </summary>
    private static (Button Down, Button Up) Steppers(SceneObject row, Action<int> step, string downName = "Down", string upName = "Up")
    {
        var down = UiKit.Button(row, downName, "\u2013", SideBlue, 34f);
        // Measured from the row's right edge to the button's right side: -20 - 274 + 54 = -240.
        // The button spans 294 to 240, the value 232 to 82 and the plus button 74 to 20, which
        // leaves the gaps of 8.
        down.SceneObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-20f - ControlsWidth + StepButtonSize, 0f), new Vector2(StepButtonSize, StepButtonSize), new Vector2(1f, 0.5f));
        down.OnClick.AddPersistentListener(() => step(-1));
        var up = UiKit.Button(row, upName, "+", SideBlue, 34f);
        up.SceneObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(StepButtonSize, StepButtonSize), new Vector2(1f, 0.5f));
        up.OnClick.AddPersistentListener(() => step(1));
        return (down, up);
    }

    /// <summary>An ON / OFF button across a row's controls; the panel colours and captions it.</summary>
    private static (Button Button, Image Image, TextLabel Caption) Toggle(SceneObject row, string name, Action toggle, float width = ControlsWidth)
    {
        var b = UiKit.Button(row, name, "ON", WinGreen, 26f);
        b.SceneObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-20f, 0f), new Vector2(width, StepButtonSize), new Vector2(1f, 0.5f));
        b.OnClick.AddPersistentListener(toggle);
        // The caption is taken as the button's first child, so this depends on UiKit.Button
        // putting its label there.
        return (b, b.SceneObject.GetComponent<Image>()!, b.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>()!);
    }

    /// <summary>A bar between a row's two steppers, filled to the value, with the value written over it.</summary>
    private static (TextLabel Value, RectTransform Fill) Meter(SceneObject row)
    {
        var track = UiKit.Element("Meter", row);
        track.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-20f - StepButtonSize - 8f, 0f), new Vector2(MeterWidth, 34f), new Vector2(1f, 0.5f));
        UiKit.Image(track, new Rgba(0.1f, 0.12f, 0.3f, 0.12f), 17f).RaycastTarget = false;
        var fillRect = UiKit.Fill(track, "Fill", WinGreen, 17f);
        // Empty until the settings panel writes to it through the returned reference.
        var value = UiKit.Label(track, "Value", "", 22f, UiKit.Ink, bold: true);
        return (value, fillRect);
    }

    /// <summary>
    /// The plain counterpart of Meter, for a value shown as text without a bar; it fills the same
    /// slot at the full height of the steppers.
    /// </summary>
    private static TextLabel ValueBox(SceneObject row)
    {
        var box = UiKit.Element("Value", row);
        box.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-20f - StepButtonSize - 8f, 0f), new Vector2(MeterWidth, StepButtonSize), new Vector2(1f, 0.5f));
        UiKit.Image(box, new Rgba(0.1f, 0.12f, 0.3f, 0.08f), 14f).RaycastTarget = false;
        return UiKit.Label(box, "Text", "", 26f, UiKit.Ink, bold: true);
    }
}
