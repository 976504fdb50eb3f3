/*
 * Builds three small playable scenes, one per way of steering a runner, and hands them out as name
 * and builder pairs that FixtureScenes registers. Each builder first calls Runner, which calls
 * World for the managers, light, track and hint label, then makes the humanoid and its camera. The
 * builder then adds its own movement component to the returned runner and starts the run
 * animation. Only the joystick scene needs more: a physics body and a second canvas for the stick.
 */
using RicochetRun.Platform.Animation;
using RicochetRun.Platform.Physics;
using TolvGames.InputSystem;

/// <summary>
/// A runner on a track for each way of moving it: holding and dragging (the game's own), swiping in steps,
/// and the floating joystick. The camera rides behind the runner.
/// </summary>
public static class MovementDemoScenes
{
    public const string HoldDemo = "hold-demo";
    public const string SwipeDemo = "swipe-demo";
    public const string JoystickDemo = "joystick-demo";

    public const float TrackLength = 300f;
    /// <summary>
    /// The lane lines and the hold demo's side limit are worked out from this width, so they move
    /// with it.
    /// </summary>
    public const float TrackWidth = 8f;

    /// <summary>Sideways speed factor that makes a drag of a fifth of the screen cross half the track.</summary>
    public const float HoldInputSensivity = 15f;

    public static readonly Rgba TrackColor = new(0.93f, 0.9f, 0.85f);
    public static readonly Rgba LaneColor = new(1f, 0.62f, 0.2f);
    public static readonly Rgba SkyColor = new(0.55f, 0.8f, 0.98f);

    /// <summary>
    /// Listing the pairs builds nothing; a scene is made only when its delegate runs. The engine
    /// argument is ignored because the objects are created through constructors.
    /// </summary>
    public static IEnumerable<(string Name, Action<Engine> Build)> All()
    {
        yield return (HoldDemo, _ => BuildHold());
        yield return (SwipeDemo, _ => BuildSwipe());
        yield return (JoystickDemo, _ => BuildJoystick());
    }

    /// <summary>
    /// Calls World itself, so a builder that also called it would get a second set of managers,
    /// track and hint. The camera gets only its tilt here; its link to the runner is the follow
    /// component's target.
    /// </summary>
    private static SceneObject Runner(string hint)
    {
        World(hint);
        var runner = HumanoidBuilder.Create("Runner", Vec3.Zero, new HumanoidStyle { Body = new Rgba(0.2f, 0.45f, 0.95f), Clips = CharacterClips.All });
        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.Background = SkyColor;
        cameraObject.Transform.EulerAngles = new Vec3(28f, 0f, 0f);
        cameraObject.AddComponent<DemoFollowCamera>().target = runner.Transform;
        return runner;
    }

    private static void World(string hint)
    {
        var managers = new SceneObject("Managers");
        managers.AddComponent<InputManager>();
        managers.AddComponent<AnimationController>();
        managers.AddComponent<GameManager>();

        var sun = new SceneObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.EulerAngles = new Vec3(50f, -30f, 0f);

        var track = new SceneObject("Track");
        var r = track.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(TrackColor) { Name = "Track" };
        track.Transform.LocalScale = new Vec3(TrackWidth, 0.2f, TrackLength);
        // Half the 0.2 thickness below zero puts the top surface at y 0, where the runner is
        // placed. Along z the track runs from -10 to 290 (centre 140, half length 150), leaving
        // ground behind the start.
        track.Transform.Position = new Vec3(0f, -0.1f, TrackLength / 2f - 10f);
        track.AddComponent<BoxCollider>();
        var laneMaterial = new Material(LaneColor) { Name = "Lane" };
        // Dashes start every 6 units from z 0 to 276, stopping short of the track's end at 290.
        // The two rows at x -1.33 and 1.33 split the 8 wide track into three equal lanes.
        for (float z = 0; z < TrackLength - 20f; z += 6f)
        {
            foreach (float x in new[] { -TrackWidth / 6f, TrackWidth / 6f })
            {
                var lane = new SceneObject("Lane");
                var lr = lane.AddComponent<MeshRenderer>();
                lr.SharedMaterial = laneMaterial;
                lr.CastShadows = false;
                lane.Transform.LocalScale = new Vec3(0.12f, 0.02f, 2.5f);
                lane.Transform.Position = new Vec3(x, 0.01f, z);
            }
        }

        var canvas = UiKit.Canvas("Hint Canvas");
        var label = UiKit.Label(canvas, "Hint", hint, 30f, UiKit.Ink, bold: true);
        label.SceneObject.Rect().Place(new Vec2(0.5f, 1f), new Vec2(0f, -40f), new Vec2(500f, 80f));
    }

    private static void BuildHold()
    {
        var runner = Runner("Press to run, drag to steer");
        var player = runner.AddComponent<Player>();
        player._shieldHealth = 0f;
        var move = runner.AddComponent<PlayerMovementHoldExample>();
        move.verticalSpeed = 6f;
        move.inputSensivity = HoldInputSensivity;
        move.mobileSensivity = 60f;
        // Half the width less a 0.6 margin: 8 / 2 - 0.6 lets the runner go 3.4 to either side.
        move.borderClampValue = TrackWidth / 2f - 0.6f;
        move._anim = runner.GetComponent<Animator>()!;
        runner.GetComponent<Animator>()!.SetBool("Run", true);
    }

    private static void BuildSwipe()
    {
        var runner = Runner("Swipe left or right to change lane");
        runner.AddComponent<PlayerMovementSwipeExample>();
        runner.GetComponent<Animator>()!.SetTrigger(AnimationController.RunTrigger);
    }

    private static void BuildJoystick()
    {
        var runner = Runner("Touch and drag anywhere: the stick follows");
        var body = runner.AddComponent<Rigidbody>();
        // Without gravity the body is not pulled down, and with rotation frozen a contact cannot
        // tip the runner over.
        body.UseGravity = false;
        body.FreezeRotation = true;
        runner.AddComponent<PlayerMovementJoystickExample>();
        runner.GetComponent<Animator>()!.SetTrigger(AnimationController.RunTrigger);

        var canvas = UiKit.Canvas("Joystick Canvas", sortOrder: 1);
        var area = UiKit.Element("Joystick", canvas);
        // Fully transparent, but still there to receive touches for the stick component on this
        // same element.
        UiKit.Image(area, new Rgba(1f, 1f, 1f, 0f));
        var outer = UiKit.Element("Outer", area);
        outer.Rect().Place(new Vec2(0.5f, 0f), new Vec2(0f, 220f), new Vec2(220f, 220f), new Vec2(0.5f, 0.5f));
        // The two drawn discs ignore raycasts so that a touch on them reaches the area behind.
        // Each radius is half its element's size (110 of 220, 48 of 96); change them together to
        // keep the shapes round.
        UiKit.Image(outer, new Rgba(1f, 1f, 1f, 0.35f), 110f).RaycastTarget = false;
        var inner = UiKit.Element("Inner", area);
        inner.Rect().Place(new Vec2(0.5f, 0f), new Vec2(0f, 220f), new Vec2(96f, 96f), new Vec2(0.5f, 0.5f));
        UiKit.Image(inner, new Rgba(1f, 0.5f, 0.05f, 0.9f), 48f).RaycastTarget = false;
        var stick = area.AddComponent<JoystickMovement>();
        stick.outerJoystick = outer;
        stick.innerJoystick = inner;
        stick.description = "Floating stick: drawn where the finger goes down";
    }
}
