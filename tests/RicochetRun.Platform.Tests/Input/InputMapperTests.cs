/*
 * Feeds scripted device states to the input mapper and checks the snapshots it fills, one per
 * frame. The mapper remembers the frame before, and from the difference come pointer motion, touch
 * phases, gamepad presses and the notice of a pad coming or going. A test must therefore run its
 * steps in order through a single mapper. Positions pass from window pixels with y down to a
 * logical screen of 540 × 960 with y up, and one test follows the motion on into the engine's
 * input axis.
 */
using System.Numerics;
using RicochetRun.Platform.Input;
using RicochetRun.Platform.Scenes;

namespace RicochetRun.Platform.Tests.Input;

public class InputMapperTests
{
    /// <summary>
    /// Each frame gets its own snapshot so that all can be compared afterwards, while the one
    /// mapper carries its memory from frame to frame.
    /// </summary>
    private static InputSnapshot[] Run(InputMapper mapper, int frames)
    {
        var result = new InputSnapshot[frames];
        for (int i = 0; i < frames; i++)
        {
            result[i] = new InputSnapshot();
            mapper.Fill(result[i]);
        }
        return result;
    }

    /// <summary>
    /// The default position is the centre of the 540 × 960 logical screen. The flags are set
    /// independently, so a step can report a press without the button being down.
    /// </summary>
    private static Action<DeviceInput> Mouse(bool down, bool pressed = false, bool released = false, float x = 270, float y = 480) => d =>
    {
        d.MousePosition = new Vector2(x, y);
        d.MouseDown = down;
        d.MousePressed = pressed;
        d.MouseReleased = released;
    };

    [Fact]
    public void Mouse_PressHoldRelease_GivesOneFramePressAndRelease_AndHeldBetween()
    {
        var mapper = new InputMapper(new ScriptedDevice(
            Mouse(false),
            Mouse(true, pressed: true),
            Mouse(true),
            Mouse(false, released: true),
            Mouse(false),
            // A click that starts and ends between two polls.
            Mouse(false, pressed: true, released: true)));
        var s = Run(mapper, 6);

        // The last row is the quick click: the device says the button is up, yet the frame reports
        // held along with press and release, so code that only looks at held still sees it.
        var seen = s.Select(x => (x.PointerPressed, x.PointerHeld, x.PointerReleased)).ToArray();
        Assert.Equal(
        [
            (false, false, false),
            (true, true, false),
            (false, true, false),
            (false, false, true),
            (false, false, false),
            (true, true, true),
        ], seen);
    }

    /// <summary>
    /// The scale is the smaller of the two window ratios. For 1200 × 1000 it is 1000 / 960, which
    /// makes the picture 562.5 wide and each side bar (1200 - 562.5) / 2 = 318.75. For 540 × 1200
    /// the scale is 1 and the bars are 120 high. In the doubled window y 480 becomes 240 from the
    /// top, which is 960 - 240 = 720 from the bottom.
    /// </summary>
    public static TheoryData<float, float, float, float, float, float> LetterboxCases => new()
    {
        // window w, h, window point x, y  →  logical x, y (y up)
        { 540, 960, 0, 0, 0, 960 },
        { 540, 960, 540, 960, 540, 0 },
        { 1080, 1920, 540, 480, 270, 720 },
        // Wider than portrait: bars left and right, 1000 px of height for 960 logical.
        { 1200, 1000, 600, 500, 270, 480 },
        { 1200, 1000, 318.75f, 0, 0, 960 },
        // Taller than portrait: bars above and below.
        { 540, 1200, 270, 120, 270, 960 },
        { 540, 1200, 270, 1080, 270, 0 },
    };

    [Theory]
    [MemberData(nameof(LetterboxCases))]
    public void PointerPosition_IsMappedThroughTheLetterbox_WithYUp(float ww, float wh, float px, float py, float lx, float ly)
    {
        var mapper = new InputMapper(new ScriptedDevice(Mouse(false, x: px, y: py)) { WindowWidth = ww, WindowHeight = wh });
        var s = Run(mapper, 1)[0];

        Assert.Equal(lx, s.PointerPosition.X, 3);
        Assert.Equal(ly, s.PointerPosition.Y, 3);
        Assert.Equal(540, s.ScreenWidth);
        Assert.Equal(960, s.ScreenHeight);
        // The way back must land on the starting window point, so the two directions of the
        // mapping cannot drift apart.
        var back = mapper.Letterbox.LogicalToWindow(s.PointerPosition);
        Assert.Equal(px, back.X, 3);
        Assert.Equal(py, back.Y, 3);
    }

    [Fact]
    public void PointerOnTheBars_FallsOutsideTheLogicalScreen()
    {
        var box = new Letterbox(1200, 1000);
        // The left bar is 318.75 wide in this window, so x 100 lies on it, while (600, 500) is the
        // centre of the picture.
        Assert.False(box.ContainsLogical(box.WindowToLogical(new Vector2(100, 500))));
        Assert.True(box.ContainsLogical(box.WindowToLogical(new Vector2(600, 500))));
    }

    [Fact]
    public void FirstFrameJump_IsIgnored_AndLaterMotionIsInLogicalPixels()
    {
        // A window twice the logical size: 20 window pixels are 10 logical ones.
        var mapper = new InputMapper(new ScriptedDevice(
            Mouse(false, x: 540, y: 960),
            Mouse(false, x: 560, y: 940),
            Mouse(false, x: 560, y: 940)) { WindowWidth = 1080, WindowHeight = 1920 });
        // The first frame has no earlier position to compare with, so its motion is zero rather
        // than the distance from the origin. In the second the pointer moves up the window, from y
        // 960 to 940, which gives a positive y.
        var s = Run(mapper, 3);

        Assert.Equal(Vector2.Zero, s[0].PointerDelta);
        Assert.Equal(new Vector2(10, 10), s[1].PointerDelta);
        Assert.Equal(Vector2.Zero, s[2].PointerDelta);
    }

    [Fact]
    public void MouseXAxis_ReadsTheMappedMotionThroughTheEngine()
    {
        var engine = new Engine(new EngineOptions { Scenes = new SceneBuildList([new SceneDefinition("empty", _ => { })]) });
        engine.Start();
        var mapper = new InputMapper(new ScriptedDevice(Mouse(false, x: 100), Mouse(false, x: 130)));
        var snapshot = new InputSnapshot();

        mapper.Fill(snapshot);
        engine.RunFrame(1f / 60f, snapshot);
        Assert.Equal(0f, engine.Input.GetAxis(InputState.MouseXAxis));

        mapper.Fill(snapshot);
        engine.RunFrame(1f / 60f, snapshot);
        // The pointer moved 30 logical pixels, so the axis reads a tenth of the motion. The same
        // snapshot is filled twice, as a loop that reuses one would do.
        Assert.Equal(3f, engine.Input.GetAxis(InputState.MouseXAxis), 4);
    }

    [Fact]
    public void Keys_HeldAndPressedAreSeparate_AndATapWithinAFrameIsStillPressed()
    {
        // In the third step K is reported as pressed but not as down, the trace of a tap that
        // ended before the poll. Space is no longer down there, so nothing is held.
        var mapper = new InputMapper(new ScriptedDevice(
            d => { d.KeysDown.Add(Key.Space); d.KeysPressed.Add(Key.Space); },
            d => d.KeysDown.Add(Key.Space),
            d => d.KeysPressed.Add(Key.K)));
        var s = Run(mapper, 3);

        Assert.True(s[0].KeysPressed.Contains(Key.Space) && s[0].KeysHeld.Contains(Key.Space));
        Assert.True(!s[1].KeysPressed.Contains(Key.Space) && s[1].KeysHeld.Contains(Key.Space));
        Assert.True(s[2].KeysPressed.Contains(Key.K) && !s[2].KeysHeld.Contains(Key.K));
        Assert.Empty(s[2].KeysHeld);
    }

    [Fact]
    public void Touches_BecomeThePrimaryPointer_WithPhases()
    {
        // The finger keeps the id 7, which links its frames. A first sight gives Began, a change
        // of position Moved, the same position Stationary, and absence from the device's list
        // Ended. Window y 860 is logical 100.
        var mapper = new InputMapper(new ScriptedDevice(
            d => d.Touches.Add(new DeviceTouch(7, new Vector2(100, 860))),
            d => d.Touches.Add(new DeviceTouch(7, new Vector2(120, 860))),
            d => d.Touches.Add(new DeviceTouch(7, new Vector2(120, 860))),
            _ => { },
            _ => { }));
        var s = Run(mapper, 5);

        Assert.Equal([TouchPhase.Began], s[0].Touches.Select(t => t.Phase));
        Assert.True(s[0].PointerPressed && s[0].PointerHeld);
        Assert.Equal(new Vector2(100, 100), s[0].PointerPosition);

        Assert.Equal([TouchPhase.Moved], s[1].Touches.Select(t => t.Phase));
        Assert.Equal(new Vector2(20, 0), s[1].Touches[0].DeltaPosition);
        Assert.True(!s[1].PointerPressed && s[1].PointerHeld);

        Assert.Equal([TouchPhase.Stationary], s[2].Touches.Select(t => t.Phase));

        Assert.Equal([TouchPhase.Ended], s[3].Touches.Select(t => t.Phase));
        Assert.True(s[3].PointerReleased && !s[3].PointerHeld);
        // The finger is already gone from the device in this frame, so the release is reported at
        // its last known position.
        Assert.Equal(new Vector2(120, 100), s[3].PointerPosition);

        Assert.Empty(s[4].Touches);
        Assert.False(s[4].PointerReleased || s[4].PointerHeld);
    }

    /// <summary>
    /// The stick is given as the device reports it, with y pointing down. A step that does not call
    /// this leaves the pad disconnected.
    /// </summary>
    private static Action<DeviceInput> Pad(float x = 0, float y = 0, params GamepadButton[] down) => d =>
    {
        d.Gamepad.Connected = true;
        d.Gamepad.Name = "Scripted pad";
        d.Gamepad.LeftStick = new Vector2(x, y);
        d.Gamepad.ButtonsDown.UnionWith(down);
    };

    [Fact]
    public void Gamepad_ButtonsPressInTheFrameTheyGoDown_AndAPadPulledOutLetsGoOfThem()
    {
        var mapper = new InputMapper(new ScriptedDevice(
            _ => { },
            Pad(down: GamepadButton.A),
            Pad(down: GamepadButton.A),
            Pad(down: [GamepadButton.A, GamepadButton.B]),
            _ => { }, // pulled out with both held
            Pad(down: GamepadButton.A))); // back, A still down: a new press
        var seen = new List<(bool Connected, bool Changed, string Name, GamepadButton[] Pressed, GamepadButton[] Held)>();
        for (int i = 0; i < 6; i++)
        {
            var s = new InputSnapshot();
            mapper.Fill(s);
            // The change flag and the name belong to the mapper, not the snapshot, so they are
            // read before the next Fill. The buttons are sorted to make the comparison independent
            // of set order.
            seen.Add((s.GamepadConnected, mapper.GamepadChanged, mapper.GamepadName, [.. s.ButtonsPressed.Order()], [.. s.ButtonsHeld.Order()]));
        }

        GamepadButton[] none = [], a = [GamepadButton.A], b = [GamepadButton.B], ab = [GamepadButton.A, GamepadButton.B];
        Assert.Equal((false, false, "", none, none), (seen[0].Connected, seen[0].Changed, seen[0].Name, seen[0].Pressed, seen[0].Held));
        Assert.Equal((true, true, "Scripted pad"), (seen[1].Connected, seen[1].Changed, seen[1].Name));
        // A press is a button down now that was not down the frame before: with A already held,
        // adding B reports B alone. Pulling the pad out empties the held set, which is why A
        // counts as new when the pad returns.
        Assert.Equal([a, none, b, none, a], seen.Skip(1).Select(x => x.Pressed));
        Assert.Equal([a, a, ab, none, a], seen.Skip(1).Select(x => x.Held));
        // Only frames in which the pad appears or disappears raise the flag: the second, the fifth
        // and the sixth.
        Assert.Equal([false, true, false, false, true, true], seen.Select(x => x.Changed));
        Assert.False(seen[4].Connected);
    }

    /// <summary>
    /// The dead zone is 0.2 and the rest is stretched to full travel: 0.6 gives (0.6 - 0.2) / (1 -
    /// 0.2) = 0.5. The corner (1, 1) has length 1.414 and is cut to 1, or 0.707 on each axis. If
    /// one axis is not a number, both read zero.
    /// </summary>
    public static TheoryData<float, float, float, float> StickCases => new()
    {
        // raw x, raw y (down) → stick x, y (up)
        { 0.15f, 0f, 0f, 0f },
        { 0.2f, 0f, 0f, 0f },
        { 0.6f, 0f, 0.5f, 0f },
        { 0f, -0.6f, 0f, 0.5f },
        { -1f, 0f, -1f, 0f },
        // A square gate's corner is cut back to full travel, not beyond it.
        { 1f, 1f, 0.70710677f, -0.70710677f },
        { float.NaN, 0.5f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(StickCases))]
    public void Gamepad_StickLosesItsDeadZone_TurnsYUp_AndNeverGoesPastFullTravel(float rawX, float rawY, float x, float y)
    {
        var s = Run(new InputMapper(new ScriptedDevice(Pad(rawX, rawY))), 1)[0];
        Assert.Equal(x, s.LeftStick.X, 5);
        Assert.Equal(y, s.LeftStick.Y, 5);
    }
}
