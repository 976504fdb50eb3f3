using TolvGames.InputSystem;

/// <summary>Game-facing utilities: delayed calls, rich-text log styling, the main camera and the input wrappers.</summary>
public static class TolvUtility
{
    private sealed class CameraSlot
    {
        public Camera? Camera;
    }

    // Per thread for a game on an IsolatedThread: a camera belongs to one engine.
    private static CameraSlot Cached => ThreadScoped<CameraSlot>.Value;

    /// <summary>
    /// Calls <paramref name="funtionToDelay"/> once, <paramref name="delayDuration"/> seconds of game time from now.
    /// The call belongs to the level's <see cref="GameManager"/>: it is dropped with the level's scene, and at once
    /// when there is no game manager. A call that should end with the object asking for it names that object as
    /// its owner instead.
    /// </summary>
    public static void FunctionDelayer(Action funtionToDelay, float delayDuration)
    {
        var host = GameManager.instance;
        if (host == null) return;
        FunctionDelayer(funtionToDelay, delayDuration, host);
    }

    /// <summary>
    /// Calls <paramref name="funtionToDelay"/> once, <paramref name="delayDuration"/> seconds of game time from now,
    /// unless <paramref name="owner"/> is disabled or destroyed first. A call meant to outlive its scene is given an
    /// owner kept across scene loads.
    /// </summary>
    public static void FunctionDelayer(Action funtionToDelay, float delayDuration, Behaviour owner) =>
        owner.StartCoroutine(Delay(funtionToDelay, delayDuration));

    private static IEnumerator Delay(Action call, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        call();
    }

    public static string Color(string myString, string color) => "<color=" + color + "> " + myString + "</color>";

    public static string Bold(string myString) => "<b>" + myString + "</b>";

    public static string Italic(string myString) => "<i>" + myString + "</i>";

    public static void Log(SceneObject? context, object? message) => DoLog(LogSink.Plain, "", context, message);

    public static void LogSuccess(SceneObject? context, object? message) => DoLog(LogSink.Plain, Color("♥ ♥ ", "green"), context, message);

    public static void LogError(SceneObject? context, object? message) => DoLog(LogSink.Error, Color("⁉ ", "red"), context, message);

    private enum LogSink
    {
        Plain,
        Error,
    }

    // The styled log operations are kept quiet on purpose: they build their text and write nothing.
    private static void DoLog(LogSink sink, string prefix, SceneObject? context, object? message) =>
        _ = (sink, prefix, context, message);

    /// <summary>The scene's main camera, looked up again once the stored one has gone with its scene.</summary>
    public static Camera? Camera
    {
        get
        {
            var slot = Cached;
            if (slot.Camera == null && Engine.Current is { } engine) slot.Camera = RicochetRun.Platform.Rendering.Camera.Main(engine);
            return slot.Camera == null ? null : slot.Camera;
        }
    }

    public static Vec2 TolvJoystickInput(Transform player, bool canRotate)
    {
        var joystick = JoystickMovement.Instance;
        if (joystick == null)
        {
            Engine.Current?.Log.Error("JoystickMovement has not been assigned on the joystick template. Please assign it.");
            return Vec2.Zero;
        }
        var v = joystick.joystickVector;
        if (MathF.Abs(v.X) + MathF.Abs(v.Y) == 0f) return Vec2.Zero;
        float cameraYaw = Camera?.Transform.EulerAngles.Y ?? 0f;
        float a = (MathF.Atan2(v.Y, v.X) * MathUtil.Rad2Deg - cameraYaw) * MathUtil.Deg2Rad;
        var d = new Vec2(MathF.Cos(a), MathF.Sin(a));
        if (canRotate) player.Rotation = MathUtil.LookRotation(new Vec3(d.X, 0, d.Y), Vec3.UnitY);
        return d;
    }

    public static Vec3 HoldToMoveHorizontalInput(Transform player, float minX, float maxX, float xSpeed, float zSpeed, float mobileSens) =>
        InputManager.Instance!.HoldToMoveHorizontalInput(player, minX, maxX, xSpeed, zSpeed, mobileSens);

    public static void SwipeToMoveInput(Transform player, float unitDistance, float duration, int leftSwipeLimit, int rightSwipeLimit) =>
        InputManager.Instance!.SwipeToMoveInput(player, unitDistance, duration, leftSwipeLimit, rightSwipeLimit);
}
