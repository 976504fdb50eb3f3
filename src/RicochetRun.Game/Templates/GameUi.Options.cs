/*
 * Builds the display and controls pages of the settings menus on panel objects the caller
 * supplies. Both builders take the same path: make the menu card, add the page's component to the
 * panel, lay out rows whose buttons call that component, store the widgets it works with in its
 * fields, then list the buttons on the menu. The component has to exist before the rows, because
 * their handlers are bound to it. DONE closes the page through the shared MenuStack.
 */
using System.Numerics;
using RicochetRun.Game.Controls;
using RicochetRun.Game.Menus;

/// <summary>The settings panel's two pages of its own: the display and the controls.</summary>
public static partial class GameUi
{
    private const float KeyCapWidth = 124f;

    // The display page's switches are narrow, so that their rows have room to say what they do.
    private const float SwitchWidth = 150f;
    /// <summary>
    /// A row gives up 40 + 150 + 8 = 198 units beside a switch, so widening the switch shortens the
    /// label by the same amount.
    /// </summary>
    private const float SwitchLabelWidth = RowWidth - 40f - SwitchWidth - 8f;

    private static (DisplayPanel Display, MenuPanel Panel) BuildDisplay(SceneObject panel, SceneObject backdrop, MenuStack menus)
    {
        var menu = MenuCard(panel, new Vector2(480f, 720f), "DISPLAY", SideBlue, backdrop, out _);
        var display = panel.AddComponent<DisplayPanel>();

        var vsync = Toggle(Row(panel, "VSyncRow", "VSYNC", 0, "frames in step with the display", SwitchLabelWidth), "VSyncToggle", display.ToggleVSync, SwitchWidth);
        (display._vsyncImage, display._vsyncCaption) = (vsync.Image, vsync.Caption);

        var frameRate = Row(panel, "FrameRateRow", "FRAME RATE", 1, "at most");
        var (rateDown, rateUp) = Steppers(frameRate, display.StepFrameRate);
        display._frameRateValue = ValueBox(frameRate);

        var scale = Row(panel, "UiScaleRow", "UI SCALE", 2, "text & buttons");
        var (scaleDown, scaleUp) = Steppers(scale, display.StepUiScale);
        display._uiScaleValue = ValueBox(scale);

        var colorRow = Row(panel, "ColorBlindRow", "COLOUR-BLIND BULLETS", 3, "harmless and coming back:", SwitchLabelWidth);
        var colorBlind = Toggle(colorRow, "ColorBlindToggle", display.ToggleColorBlind, SwitchWidth);
        (display._colorBlindImage, display._colorBlindCaption) = (colorBlind.Image, colorBlind.Caption);
        // The two bullet colours in use, beside their switch: a harmless one and one on its way back.
        display._harmlessSample = Dot(colorRow, "HarmlessSample", 0);
        display._damagingSample = Dot(colorRow, "DamagingSample", 1);

        var motion = Toggle(Row(panel, "ReduceMotionRow", "Reduce motion", 4, "no screen shake, no flashes", SwitchLabelWidth), "ReduceMotionToggle",
            display.ToggleReduceMotion, SwitchWidth);
        (display._reduceMotionImage, display._reduceMotionCaption) = (motion.Image, motion.Caption);

        var done = Done(panel, () => menus.Close(menu));
        // Listed in the order of the rows from top to bottom, with DONE last.
        menu.Buttons.AddRange([vsync.Button, rateDown, rateUp, scaleDown, scaleUp, colorBlind.Button, motion.Button, done]);
        return (display, menu);
    }

    /// <summary>
    /// Dots are 18 units wide on a pitch of 24, measured from the row's bottom left corner: index 0
    /// starts at x 236 and index 1 at 260, which leaves 6 between them.
    /// </summary>
    private static Image Dot(SceneObject row, string name, int index)
    {
        var dot = UiKit.Element(name, row);
        dot.Rect().Place(new Vector2(0f, 0f), new Vector2(236f + index * 24f, 11f), new Vector2(18f, 18f), new Vector2(0f, 0f));
        var image = UiKit.Image(dot, Rgba.White, 8f);
        image.RaycastTarget = false;
        return image;
    }

    private static (ControlsPanel Controls, MenuPanel Panel) BuildControls(SceneObject panel, SceneObject backdrop, MenuStack menus)
    {
        var menu = MenuCard(panel, new Vector2(480f, 720f), "CONTROLS", SideBlue, backdrop, out _);
        var controls = panel.AddComponent<ControlsPanel>();
        // The position in this array sets both the row on the page and the index in
        // controls._keys, so reordering moves the two together.
        var captions = new (ControlAction Action, string Caption)[]
        {
            (ControlAction.SteerLeft, "STEER LEFT"),
            (ControlAction.SteerRight, "STEER RIGHT"),
            (ControlAction.StartRun, "START"),
            (ControlAction.Pause, "PAUSE"),
        };
        for (int i = 0; i < captions.Length; i++)
        {
            var (action, caption) = captions[i];
            var row = Row(panel, action + "Row", caption, i);
            var keys = new TextLabel[ControlBindings.Slots];
            for (int slot = 0; slot < ControlBindings.Slots; slot++)
            {
                // A for loop has one variable for all its passes, so the lambda needs this copy;
                // with slot itself, a press would pass ControlBindings.Slots, the value left after
                // the loop.
                int s = slot;
                var b = UiKit.Button(row, "Key" + (slot + 1), "", Night, 22f);
                // Keys are set from the row's right edge: the last slot ends 20 from it and
                // earlier ones step left by 132. With two slots, slot 0 would be at -152 and slot
                // 1 at -20.
                b.SceneObject.Rect().Place(new Vector2(1f, 0.5f), new Vector2(-20f - (ControlBindings.Slots - 1 - slot) * (KeyCapWidth + 8f), 0f),
                    new Vector2(KeyCapWidth, StepButtonSize), new Vector2(1f, 0.5f));
                b.OnClick.AddPersistentListener(() => controls.Listen(action, s));
                keys[slot] = b.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<TextLabel>()!;
                menu.Buttons.Add(b);
            }
            controls._keys.Add(keys);
        }

        var reset = UiKit.Button(panel, "ResetButton", "RESET KEYS", UiKit.ButtonOrange, 24f);
        // The 4 is the number of captions above, written out by hand, so a fifth action needs it
        // raised too.
        reset.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -112f - 4 * (RowHeight + 12f)), new Vector2(240f, 56f), new Vector2(0.5f, 1f));
        reset.OnClick.AddPersistentListener(controls.ResetKeys);

        var fixedKeys = UiKit.Label(panel, "FixedKeys",
            "Esc back \u2022 Enter press \u2022 arrows and Tab move\nK capture mode \u2022 Space test key\n"
            + "Gamepad: stick or d-pad steer \u2022 A start, press\nB back \u2022 Start pause", 18f, UiKit.Ink);
        fixedKeys.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 116f), new Vector2(440f, 100f), new Vector2(0.5f, 0f));

        var done = Done(panel, () => menus.Close(menu));
        menu.Buttons.AddRange([reset, done]);
        return (controls, menu);
    }

    private static Button Done(SceneObject panel, Action close)
    {
        var done = UiKit.Button(panel, "DoneButton", "DONE", WinGreen, 34f);
        // Fills 28 to 104 from the panel's bottom edge; the fixed key list on the controls page
        // starts at 116.
        done.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(240f, 76f), new Vector2(0.5f, 0f));
        done.OnClick.AddPersistentListener(close);
        return done;
    }
}
