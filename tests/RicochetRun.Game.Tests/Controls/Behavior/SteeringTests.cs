/*
 * Measures how far the runner moves for a given input and which inputs start a run.
 * SteerForOneSecond plays one source at a chosen frame rate on a fresh ControlsRig and returns the
 * sideways distance, which the theory compares with Expected and across three rates. The remaining
 * tests count start events and check that steering is dead before the run and at zero sensitivity.
 * Steering needs a started run, so Enter is tapped before distances are measured.
 */
using RicochetRun.Game.Controls;
using TolvGames.InputSystem;

namespace RicochetRun.Game.Tests.Controls.Behavior;

/// <summary>Keys, d-pad, stick and drag steer the runner through the window's input mapper, by the same amount at any frame rate.</summary>
public class SteeringTests
{
    public enum Source { RightArrow, D, LeftArrow, DPadLeft, StickHalfRight, Drag300PixelsRight }

    /// <summary>
    /// Over one second this gives 300 * 0.1 * 1.5 = 45 times DragFrameTime as the expected
    /// distance.
    /// </summary>
    private const float DragPixelsPerSecond = 300f;

    /// <summary>What one second of each source should move the runner by.</summary>
    private static float Expected(Source source) => source switch
    {
        Source.RightArrow or Source.D => PlayerControls.KeySteerRate * ControlsRig.Sensitivity,
        Source.LeftArrow or Source.DPadLeft => -PlayerControls.KeySteerRate * ControlsRig.Sensitivity,
        // 0.6 of full travel is 0.5 past the dead zone of 0.2.
        Source.StickHalfRight => 0.5f * PlayerControls.KeySteerRate * ControlsRig.Sensitivity,
        // The "Mouse X" axis is a tenth of the pixels moved; a drag counts at the frame time the game was tuned at.
        _ => DragPixelsPerSecond * 0.1f * ControlsRig.Sensitivity * InputManager.DragFrameTime,
    };

    /// <summary>
    /// Builds a new world per call, so no position or held key carries over between frame rates.
    /// The input stays down for exactly framesPerSecond frames of 1 / framesPerSecond, which adds
    /// up to one second.
    /// </summary>
    private static float SteerForOneSecond(Source source, int framesPerSecond)
    {
        var rig = ControlsRig.Build();
        var p = rig.Player;
        float dt = 1f / framesPerSecond;
        p.Tap(rig.Engine, Key.Enter);
        Assert.True(rig.Runner._isMoving);
        // The tap runs the game too; the sideways position must still be zero here because the
        // return value is read as a distance from the start.
        Assert.Equal(0f, rig.X);

        switch (source)
        {
            case Source.RightArrow: p.KeyDown(Key.Right); break;
            case Source.D: p.KeyDown(Key.D); break;
            case Source.LeftArrow: p.KeyDown(Key.Left); break;
            case Source.DPadLeft: p.ButtonDown(GamepadButton.DPadLeft); break;
            // The pad is marked as connected before its stick is set. A stick at 0.6 gives (0.6 -
            // 0.2) / (1 - 0.2) = 0.5 of the key rate.
            case Source.StickHalfRight: p.PadConnected = true; p.Stick = new Vec2(0.6f, 0f); break;
            case Source.Drag300PixelsRight: p.MousePress(); break;
        }
        for (int i = 0; i < framesPerSecond; i++)
        {
            // The first frame delivers the press and has no movement, so the 300 pixels are shared
            // among the remaining frames: at 30 frames per second, 29 moves of about 10.34 pixels.
            if (source == Source.Drag300PixelsRight && i > 0) p.Mouse += new Vec2(DragPixelsPerSecond / (framesPerSecond - 1), 0f);
            p.Frame(rig.Engine, dt);
        }
        float moved = rig.X;
        rig.World.Dispose();
        return moved;
    }

    [Theory]
    [InlineData(Source.RightArrow)]
    [InlineData(Source.D)]
    [InlineData(Source.LeftArrow)]
    [InlineData(Source.DPadLeft)]
    [InlineData(Source.StickHalfRight)]
    [InlineData(Source.Drag300PixelsRight)]
    public void OneSecondOfSteering_MovesTheRunnerAsFar_At30And120And144FramesPerSecond(Source source)
    {
        float at30 = SteerForOneSecond(source, 30);
        float at120 = SteerForOneSecond(source, 120);
        float at144 = SteerForOneSecond(source, 144);

        // Three decimals leave room for the rounding that builds up when 144 small steps are
        // summed instead of 30.
        Assert.Equal(Expected(source), at30, 3);
        Assert.Equal(at30, at120, 3);
        Assert.Equal(at30, at144, 3);
    }

    /// <summary>
    /// Names without the "pad " prefix are parsed as Key values, so a new keyboard case must use
    /// the exact enum name. "Right" is listed to show that a steering key does not start the run.
    /// </summary>
    public static TheoryData<string, bool> StartCases => new()
    {
        { "Enter", true },
        { "Up", true },
        { "pad A", true },
        { "Space", false },
        { "K", false },
        { "Right", false },
        { "pad B", false },
        { "pad Start", false },
    };

    [Theory]
    [MemberData(nameof(StartCases))]
    public void EnterUpAndTheGamepadsA_StartTheRun_OtherKeysDoNot(string what, bool starts)
    {
        var rig = ControlsRig.Build();
        int firstClicks = 0;
        Action count = () => firstClicks++;
        // OnFirstClick is a static event, so the handler is removed in the finally block; left in
        // place it would outlive this test.
        Actions.OnFirstClick += count;
        try
        {
            for (int i = 0; i < 2; i++)
            {
                switch (what)
                {
                    case "pad A": rig.Player.Tap(rig.Engine, GamepadButton.A); break;
                    case "pad B": rig.Player.Tap(rig.Engine, GamepadButton.B); break;
                    case "pad Start": rig.Player.Tap(rig.Engine, GamepadButton.Start); break;
                    default: rig.Player.Tap(rig.Engine, Enum.Parse<Key>(what)); break;
                }
            }
        }
        finally
        {
            Actions.OnFirstClick -= count;
        }

        Assert.Equal(starts, rig.Runner._isMoving);
        // The second press of a start key is only a press: the run starts once.
        Assert.Equal(starts ? 1 : 0, firstClicks);
        // A started run has covered two frames at the rig's speed of 6: 2 * 6 / 60 = 0.2. The
        // second tap adds distance but no second start.
        Assert.Equal(starts ? 2 * 6f * GameWorld.Frame : 0f, rig.Runner.Transform.Position.Z, 4);
    }

    [Fact]
    public void BeforeTheRun_SteeringKeysMoveNothing_AndTheFinishLinesZeroSensitivityStopsThem()
    {
        var rig = ControlsRig.Build();
        // The key stays down for the whole test: ignored before Enter, it takes effect once the
        // run starts, and is still held when the sensitivity drops to zero.
        rig.Player.KeyDown(Key.Right);
        for (int i = 0; i < 30; i++) rig.Player.Frame(rig.Engine);
        Assert.Equal(Vec3.Zero, rig.Runner.Transform.Position);

        rig.Player.Tap(rig.Engine, Key.Enter);
        Assert.True(rig.X > 0f);
        rig.Runner.inputSensivity = 0f;
        float x = rig.X;
        for (int i = 0; i < 30; i++) rig.Player.Frame(rig.Engine);
        // Compared without a tolerance, since zero sensitivity must add nothing at all.
        Assert.Equal(x, rig.X);
    }
}
