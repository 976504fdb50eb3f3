/*
 * Drives the on-screen joystick with scripted input snapshots and checks its two images, its
 * direction vector and the code that reads them. Build starts the joystick demo scene, runs one
 * frame and picks up the singleton stick. The tests then feed one snapshot per frame in the order
 * press, hold, release, because a drag is measured from the press point. Later tests follow the
 * stick's value into TolvUtility, the runner's motion and the tuner that writes a sensitivity into
 * a text field.
 */
using TolvGames.InputSystem;
using static RicochetRun.Game.Tests.ScriptedInput;

namespace RicochetRun.Game.Tests.Input.Behavior;

public class JoystickTests
{
    private static (GameWorld W, JoystickMovement Stick) Build()
    {
        var w = new GameWorld(FixtureScenes.BuildList(MovementDemoScenes.JoystickDemo)).Started();
        w.Frames(1);
        return (w, JoystickMovement.Instance!);
    }

    private static Vec2 Knob(JoystickMovement s) => s.innerJoystick.GetComponent<RectTransform>()!.ScreenPosition;

    private static Vec2 Base(JoystickMovement s) => s.outerJoystick.GetComponent<RectTransform>()!.ScreenPosition;

    private static void Frame(GameWorld w, InputSnapshot s) => w.Engine.RunFrame(GameWorld.Frame, s);

    [Fact]
    public void PressWithoutDrag_MovesTheImagesThere_ButGivesNoDirection()
    {
        var (w, stick) = Build();
        Assert.Equal(110f, stick.Radius); // base height 220 × child scale 1 × 0.5
        Frame(w, Press(100, 500));
        Assert.Equal(new Vec2(100, 500), Knob(stick));
        Assert.Equal(new Vec2(100, 500), Base(stick));
        Assert.False(stick.IsMoving);
    }

    [Theory]
    [InlineData(30f, 40f, 0.6f, 0.8f, 50f)]      // inside the radius: the knob follows the finger
    [InlineData(300f, 400f, 0.6f, 0.8f, 110f)]   // beyond it: the knob stays on the circle
    [InlineData(0f, 0f, 0f, 0f, 0f)]             // back on the press point: no direction, knob on the base
    public void Drag_GivesAUnitDirection_AndKeepsTheKnobWithinTheRadius(float dx, float dy, float vx, float vy, float knobOffset)
    {
        var (w, stick) = Build();
        Frame(w, Press(200, 500));
        Frame(w, Hold(250, 520, 50, 20)); // somewhere first, so the last drag is a real move
        // The last argument pair is the move since the previous hold at offset (50, 20), so a
        // target offset of (30, 40) gives a delta of (-20, 20). The direction still comes from the
        // whole offset: its length is 50, which makes (0.6, 0.8).
        Frame(w, Hold(200 + dx, 500 + dy, dx - 50, dy - 20));
        Assert.Equal(vx, stick.joystickVector.X, 4);
        Assert.Equal(vy, stick.joystickVector.Y, 4);
        Assert.Equal(knobOffset, Vec2.Distance(Knob(stick), new Vec2(200, 500)), 3);
        Assert.Equal(new Vec2(200, 500), Base(stick));
    }

    [Fact]
    public void Release_ZeroesTheDirection_AndParksBothImagesAtRest()
    {
        var (w, stick) = Build();
        // Read before the press, because the press moves both images away from this position.
        var rest = stick.RestPosition;
        Frame(w, Press(200, 500));
        Frame(w, Hold(260, 500, 60));
        Assert.True(stick.IsMoving);
        Frame(w, Release(260, 500));
        Assert.Equal(Vec2.Zero, stick.joystickVector);
        Assert.Equal(rest, Knob(stick));
        Assert.Equal(rest, Base(stick));
    }

    [Fact]
    public void JoystickRunner_MovesOneUnitASecondAlongTheStickRelativeToTheCamerasYaw()
    {
        var (w, stick) = Build();
        var camera = RicochetRun.Platform.Rendering.Camera.Main(w.Engine)!;
        Frame(w, Press(200, 500));
        Frame(w, Hold(300, 500, 100)); // stick (1, 0)
        var dir = TolvUtility.TolvJoystickInput(stick.Transform, canRotate: false);
        Assert.Equal(1f, dir.X, 4);
        Assert.Equal(0f, dir.Y, 4);
        var runner = w.Engine.Find("Runner")!;
        var before = runner.Transform.Position;
        // At one unit a second the expected 0.5 makes these 30 frames half a second.
        w.Frames(30); // the stick is still held to the right
        var moved = runner.Transform.Position - before;
        Assert.Equal(0.5f, moved.X, 1);
        Assert.Equal(0f, moved.Z, 1);

        // A quarter turn about Y points the camera's right side along negative Z, so the unchanged
        // stick (1, 0) now gives (0, -1). The second component of the result stands for world Z.
        camera.Transform.EulerAngles = new Vec3(0, 90, 0);
        var turned = TolvUtility.TolvJoystickInput(stick.Transform, canRotate: false);
        Assert.Equal(0f, turned.X, 4);
        Assert.Equal(-1f, turned.Y, 4);
    }

    [Fact]
    public void JoystickInput_WithoutAJoystick_LogsAnErrorAndReturnsZero()
    {
        // No joystick exists in this scene, so the lookup takes its error path: it logs and
        // returns zero instead of throwing.
        var w = GameWorld.Of(_ => new SceneObject("runner")).Started();
        Assert.Equal(Vec2.Zero, TolvUtility.TolvJoystickInput(w.Engine.Find("runner")!.Transform, true));
        Assert.Contains(w.Errors, m => m.Contains("JoystickMovement has not been assigned"));
    }

    [Fact]
    public void SensitivityTuner_StepsByATenthTwice_AndTheFieldShowsTheValueEveryFrame()
    {
        var (w, _) = Build();
        var canvas = UiKit.Canvas("tuner");
        var fieldObject = UiKit.Element("field", canvas);
        var field = fieldObject.AddComponent<InputField>();
        var runner = new SceneObject("r").AddComponent<PlayerMovementHoldExample>();
        runner.mobileSensivity = 1f;
        var tuner = fieldObject.AddComponent<MobileSensivitity>();
        tuner.field = field;
        tuner.player = runner;
        // One call adds 0.1 twice, taking 1 to 1.2.
        tuner.PlusSens();
        w.Frames(1);
        Assert.Equal("1.2", field.Text);
        field.Text = "typed";
        // Seven calls take off 7 × 0.2 = 1.4, which leads from 1.2 to about -0.2. The next frame
        // must also replace the typed text.
        for (int i = 0; i < 7; i++) tuner.ReduceSens();
        w.Frames(1);
        Assert.Equal(1.2f - 1.4f, runner.mobileSensivity, 4); // no lower bound
        // Formats the stored float itself, since repeated steps may leave rounding digits that a
        // literal "-0.2" would miss.
        Assert.Equal(runner.mobileSensivity.ToString(System.Globalization.CultureInfo.InvariantCulture), field.Text);
    }
}
