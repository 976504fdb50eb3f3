using System.Globalization;
using RicochetRun.Game.Controls;

namespace TolvGames.InputSystem;

/// <summary>
/// Turns presses and touches into the game's input: per-frame swipe and tap flags, hold-to-move and
/// swipe-to-move. The flags hold from this component's update in one frame to its update in the next.
/// </summary>
/// <remarks>
/// Hold-to-move steers from three sources on one path, each times the runner's sensitivity: a drag (touch or held
/// mouse), and the keys, d-pad and stick of <see cref="PlayerControls.SteerAxis"/>. A drag is a distance the hand
/// moved, so it moves the runner by the same amount whatever the frame rate: it counts as a frame of
/// <see cref="DragFrameTime"/>. The keys and the stick are held over time, so they move it by the frame's time.
/// </remarks>
public class InputManager : Behaviour
{
    /// <summary>A drag longer than this many pixels is a swipe.</summary>
    public const float SwipeThreshold = 100f;

    /// <summary>
    /// The frame time a drag is weighed with: the rate the game was tuned at. Weighing it with the frame's own time
    /// would make the same drag steer 4.8 times as far at 30 frames per second as at 144.
    /// </summary>
    public const float DragFrameTime = 1f / 60f;

    // Per thread for a game on an IsolatedThread, so that games played side by side never see each other's.
    private sealed class Slots
    {
        public InputManager? Instance;
        public bool Tap;
        public bool SwipeLeft;
        public bool SwipeRight;
        public bool SwipeUp;
        public bool SwipeDown;
    }

    private static Slots Flags => ThreadScoped<Slots>.Value;

    public static InputManager? Instance { get => Flags.Instance; set => Flags.Instance = value; }

    public static bool Tap { get => Flags.Tap; set => Flags.Tap = value; }

    public static bool SwipeLeft { get => Flags.SwipeLeft; set => Flags.SwipeLeft = value; }

    public static bool SwipeRight { get => Flags.SwipeRight; set => Flags.SwipeRight = value; }

    public static bool SwipeUp { get => Flags.SwipeUp; set => Flags.SwipeUp = value; }

    public static bool SwipeDown { get => Flags.SwipeDown; set => Flags.SwipeDown = value; }

    private bool isDragging;
    private Vec2 startTouch;
    private Vec2 swipeDelta;
    private int swipeCount;
    public bool isMoving;
    private float _lastTouchedX;

    public Vec2 SwipeDelta => swipeDelta;

    public int SwipeCount => swipeCount;

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
    }

    protected override void Update() => DetectSwipe();

    public void DetectSwipe()
    {
        SwipeRight = SwipeLeft = SwipeUp = SwipeDown = Tap = false;
        var input = World.Input;

        if (input.GetMouseButtonDown(0))
        {
            Tap = true;
            isDragging = true;
            startTouch = input.MousePosition;
        }
        else if (input.GetMouseButtonUp(0))
        {
            isDragging = false;
            Reset();
        }

        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            if (touch.Phase == TouchPhase.Began)
            {
                Tap = true;
                isDragging = true;
                startTouch = touch.Position;
            }
            else if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
            {
                isDragging = false;
                Reset();
            }
        }

        swipeDelta = Vec2.Zero;
        if (isDragging && input.GetMouseButton(0)) swipeDelta = input.MousePosition - startTouch;

        if (swipeDelta.Length() > SwipeThreshold)
        {
            float x = swipeDelta.X, y = swipeDelta.Y;
            if (MathF.Abs(x) > MathF.Abs(y))
            {
                if (x < 0) SwipeLeft = true;
                else SwipeRight = true;
            }
            else
            {
                if (y < 0) SwipeDown = true;
                else SwipeUp = true;
            }
            Reset();
        }
    }

    public void Reset()
    {
        swipeDelta = Vec2.Zero;
        startTouch = Vec2.Zero;
        isDragging = false;
    }

    public Vec3 HoldToMoveHorizontalInput(Transform playerTransform, float minX, float maxX, float xSpeed, float zSpeed, float mobileSens)
    {
        var input = World.Input;
        float axis = 0f;
        if (input.TouchCount > 0)
        {
            var touch = input.GetTouch(0);
            switch (touch.Phase)
            {
                case TouchPhase.Began:
                    _lastTouchedX = touch.Position.X;
                    axis = 0f;
                    break;
                case TouchPhase.Moved:
                    axis = (touch.Position.X - _lastTouchedX) * mobileSens / input.ScreenWidth;
                    _lastTouchedX = touch.Position.X;
                    break;
            }
        }
        else if (input.GetMouseButton(0))
        {
            axis = input.GetAxis(InputState.MouseXAxis);
        }

        var p = playerTransform.Position;
        var time = World.Time;
        float dt = time.DeltaTime;
        // A frame that holds game time still (paused, or a time scale of zero) moves nothing, a drag included.
        float dragTime = dt > 0f ? DragFrameTime * time.TimeScale : 0f;
        float held = PlayerControls.SteerAxis(World) * PlayerControls.KeySteerRate;
        float x = p.X + axis * xSpeed * dragTime + held * xSpeed * dt;
        if (x < minX) x = minX;
        else if (x > maxX) x = maxX;
        return new Vec3(x, p.Y, p.Z + dt * zSpeed);
    }

    public void SwipeToMoveInput(Transform playerPosition, float unitDistance, float duration, int leftSwipeLimit, int rightSwipeLimit)
    {
        if (isMoving) return;
        if (SwipeRight)
        {
            if (swipeCount >= Math.Abs(rightSwipeLimit)) return;
            swipeCount++;
            StartCoroutine(MoveHorizontalRoutine(playerPosition, duration, new Vec3(unitDistance, 0, 0)));
        }
        if (SwipeLeft)
        {
            if (swipeCount <= -Math.Abs(leftSwipeLimit)) return;
            swipeCount--;
            StartCoroutine(MoveHorizontalRoutine(playerPosition, duration, new Vec3(-unitDistance, 0, 0)));
        }
    }

    public IEnumerator MoveHorizontalRoutine(Transform playerTransform, float totalDuration, Vec3 direction)
    {
        var startPos = playerTransform.Position;
        var targetPos = startPos + direction;
        float elapsedDuration = 0f;
        while (elapsedDuration < totalDuration)
        {
            isMoving = true;
            float x = startPos.X + (targetPos.X - startPos.X) * Math.Clamp(elapsedDuration / totalDuration, 0f, 1f);
            World.Log.Debug(string.Format(CultureInfo.InvariantCulture, "target X : {0}", x));
            var current = playerTransform.Position;
            playerTransform.Position = new Vec3(x, current.Y, current.Z);
            elapsedDuration += World.Time.DeltaTime;
            yield return null;
        }
        isMoving = false;
    }
}
