using RicochetRun.Game.Controls;

namespace RicochetRun.Game.Menus;

/// <summary>
/// Drives the panel on top (<see cref="FocusGroups.Top"/>) from the keyboard and the gamepad: a ring shows on the
/// focused button; the arrows, the d-pad and the left stick move it to the nearest button in their direction, Tab
/// and Shift+Tab through the panel's order; Enter or the gamepad's A presses it. The mouse moves the ring too, by
/// passing over a button, so the two never disagree. With no panel up there is no ring, and Enter starts the run.
/// </summary>
/// <remarks>
/// The ring lives on a canvas of its own, drawn over every other, and follows its button every frame (panels pop in
/// with a tween). A stick held over sends one step, then after <see cref="RepeatDelay"/> a step every
/// <see cref="RepeatInterval"/>, on unscaled time: the game is paused under most menus.
/// </remarks>
public class FocusNavigator : Behaviour
{
    public const int RingSortOrder = 1000;

    /// <summary>Stick travel past which the stick counts as pushed.</summary>
    public const float StickThreshold = 0.5f;

    public const float RepeatDelay = 0.4f;
    public const float RepeatInterval = 0.15f;

    /// <summary>How far the ring stands out from its button, in logical pixels.</summary>
    public const float RingGap = 6f;

    /// <summary>A gold band edged in dark ink: it reads on the white panels and on every button colour.</summary>
    public static readonly Rgba RingEdge = new(0.1f, 0.12f, 0.3f);
    public static readonly Rgba RingBand = new(1f, 0.8f, 0.15f);

    public RectTransform _ring = null!;

    // The menus pause the game; the ring must answer them all the same.
    public FocusNavigator() => RunsWhilePaused = true;

    private Vec2 _stickDirection;
    private float _stickHeldFor;
    private float _nextRepeat;

    /// <summary>The button under the ring now, or null when no panel is up.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The navigator with its ring, as a scene's top-level object.</summary>
    public static FocusNavigator Create()
    {
        var root = UiKit.Canvas("FocusRing", RingSortOrder);
        var ring = UiKit.Element("Ring", root);
        var edge = UiKit.Image(ring, RingEdge, 30f);
        edge.OutlineWidth = 10f;
        edge.RaycastTarget = false;
        var bandObject = UiKit.Element("Band", ring);
        bandObject.Rect().Stretch(2f);
        var band = UiKit.Image(bandObject, RingBand, 28f);
        band.OutlineWidth = 6f;
        band.RaycastTarget = false;
        var ringRect = ring.Rect();
        ringRect.AnchorMin = ringRect.AnchorMax = ringRect.Pivot = Vec2.Zero;
        ring.SetActive(false);
        var navigator = root.AddComponent<FocusNavigator>();
        navigator._ring = ringRect;
        return navigator;
    }

    protected override void Update()
    {
        var groups = FocusGroups.Of(World);
        var group = groups.Top;
        if (group is null)
        {
            Focused = null;
            Place(null);
            return;
        }
        var input = World.Input;
        if (!group.CanFocus(group.Focused)) group.Focused = Closest(group, group.Focused) ?? First(group);
        if (groups.IsListening)
        {
            Place(group.Focused);
            return;
        }
        FollowPointer(group, input);

        if (input.GetKeyDown(Key.Tab))
        {
            bool back = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
            group.Focused = Step(group, group.Focused, back ? -1 : 1);
        }
        else if (Direction(input) is Vec2 direction && direction != Vec2.Zero)
        {
            group.Focused = Nearest(group, group.Focused, direction) ?? group.Focused;
        }

        Focused = group.Focused;
        if (Focused != null && PlayerControls.ConfirmPressed(input)) Focused.Click();
        // The press may have closed the panel or opened another: the ring follows in the next frame.
        Place(group.Focused != null && group.Focused.IsActiveAndEnabled ? group.Focused : null);
    }

    /// <summary>This frame's step: an arrow, the steering keys, the d-pad or a push of the stick; zero for none.</summary>
    private Vec2? Direction(InputState input)
    {
        var keys = input.Current.KeysPressed;
        var bindings = ControlBindings.Of(World);
        if (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.DPadUp)) return Vec2.UnitY;
        if (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.DPadDown)) return -Vec2.UnitY;
        if (input.GetKeyDown(Key.Left) || bindings.Any(ControlAction.SteerLeft, keys) || input.GetButtonDown(GamepadButton.DPadLeft)) return -Vec2.UnitX;
        if (input.GetKeyDown(Key.Right) || bindings.Any(ControlAction.SteerRight, keys) || input.GetButtonDown(GamepadButton.DPadRight)) return Vec2.UnitX;
        return StickStep(input.LeftStick, World.Time.UnscaledDeltaTime);
    }

    private Vec2 StickStep(Vec2 stick, float dt)
    {
        var pushed = stick.Length() < StickThreshold ? Vec2.Zero
            : MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vec2(MathF.Sign(stick.X), 0f) : new Vec2(0f, MathF.Sign(stick.Y));
        if (pushed != _stickDirection)
        {
            _stickDirection = pushed;
            _stickHeldFor = 0f;
            _nextRepeat = RepeatDelay;
            return pushed;
        }
        if (pushed == Vec2.Zero) return Vec2.Zero;
        _stickHeldFor += dt;
        if (_stickHeldFor < _nextRepeat) return Vec2.Zero;
        _nextRepeat += RepeatInterval;
        return pushed;
    }

    private static void FollowPointer(FocusGroup group, InputState input)
    {
        if (input.Current.PointerDelta == Vec2.Zero && !input.GetMouseButtonDown(0)) return;
        var at = input.MousePosition;
        foreach (var b in group.Buttons)
            if (group.CanFocus(b) && Rect(b).Contains(at)) group.Focused = b;
    }

    /// <summary>The pressable button nearest to <paramref name="lost"/>, a button that can no longer be pressed (bought, disabled).</summary>
    private static Button? Closest(FocusGroup group, Button? lost)
    {
        if (lost == null) return null;
        var at = Rect(lost).Center;
        Button? best = null;
        float bestDistance = float.MaxValue;
        foreach (var b in group.Buttons)
        {
            if (!group.CanFocus(b)) continue;
            float d = Vec2.DistanceSquared(Rect(b).Center, at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = b;
            }
        }
        return best;
    }

    private static Button? First(FocusGroup group)
    {
        foreach (var b in group.Buttons) if (group.CanFocus(b)) return b;
        return null;
    }

    /// <summary>The next (or previous) button in the panel's order that can take the focus, round again past the end.</summary>
    private static Button? Step(FocusGroup group, Button? from, int direction)
    {
        int n = group.Buttons.Count;
        if (n == 0) return null;
        int at = from is null ? (direction > 0 ? -1 : 0) : group.Buttons.IndexOf(from);
        for (int i = 1; i <= n; i++)
        {
            var b = group.Buttons[((at + direction * i) % n + n) % n];
            if (group.CanFocus(b)) return b;
        }
        return from;
    }

    /// <summary>
    /// The button nearest <paramref name="from"/> in <paramref name="direction"/>: only buttons ahead count, and a
    /// button off to the side counts as twice as far, so that down in a column stays in the column.
    /// </summary>
    public static Button? Nearest(FocusGroup group, Button? from, Vec2 direction)
    {
        if (from is null) return First(group);
        var origin = Rect(from).Center;
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in group.Buttons)
        {
            if (b == from || !group.CanFocus(b)) continue;
            var d = Rect(b).Center - origin;
            float ahead = Vec2.Dot(d, direction);
            if (ahead <= 1f) continue;
            float aside = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = ahead + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private static UiRect Rect(Button b) => b.SceneObject.GetComponent<RectTransform>()!.ScreenRect;

    private void Place(Button? on)
    {
        var ring = _ring.SceneObject;
        if (on is null)
        {
            if (ring.ActiveSelf) ring.SetActive(false);
            return;
        }
        var r = Rect(on);
        _ring.AnchoredPosition = new Vec2(r.X - RingGap, r.Y - RingGap);
        _ring.SizeDelta = new Vec2(r.Width + 2f * RingGap, r.Height + 2f * RingGap);
        if (!ring.ActiveSelf) ring.SetActive(true);
    }
}
