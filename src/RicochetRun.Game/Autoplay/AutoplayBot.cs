/// <summary>
/// Plays the game through the same input snapshot as a player: it presses to start, holds and drags to put
/// the shield in front of the incoming bullets and to pick up shield pieces and civilians, and on the end
/// screen presses the button that leads on. A careless bot presses and never steers; one given a
/// <see cref="HumanHand"/> steers as a person would, late, beside the mark and with slips. It can also play with
/// the keys (Enter, the arrows, Enter on the end screen's focused button) or a gamepad (A, the stick, A).
/// </summary>
public sealed class AutoplayBot
{
    public enum Steer
    {
        Drag,
        Keys,
        Gamepad,
    }

    /// <summary>How far from where it wants to be (world units) the runner may be before the keys steer it.</summary>
    public const float KeyDeadBand = 0.1f;

    /// <summary>Stick travel per world unit of distance still to go.</summary>
    public const float StickGain = 3f;

    /// <summary>Where the bot holds its finger: low in the middle, clear of the side buttons.</summary>
    public static readonly Vec2 HoldPoint = new(270f, 300f);

    /// <summary>How far ahead (world units) a bullet, pickup or civilian is worth steering for.</summary>
    public const float LookAhead = 28f;

    /// <summary>The most the bot moves the runner sideways in one frame, so that it drags like a hand.</summary>
    public const float MaxStepPerFrame = 0.25f;

    private readonly InputSnapshot _snapshot = new();
    // Reused every frame: the bot looks at the whole scene each frame, and the level benchmark counts what a frame allocates.
    private readonly List<Bullet> _bullets = [];
    private readonly List<ShieldPiece> _pieces = [];
    private readonly List<NeutralCivil> _civilians = [];
    private readonly List<BreakableWall> _walls = [];
    private bool _holding;
    private int _endScreenFrames;
    private Button? _pressedButton;
    private bool _restartWanted;
    private int _waited;

    public AutoplayBot(bool careless = false, HumanHand? hand = null)
    {
        Careless = careless;
        Hand = hand;
    }

    /// <summary>Bends the bot's aim as a person's hand would; null aims exactly.</summary>
    public HumanHand? Hand { get; }

    /// <summary>Frames the bot waits in each level before its first press, as a player who looks first.</summary>
    public int FirstPressDelay { get; set; }

    /// <summary>What the bot steers and starts with; the end screen follows it too.</summary>
    public Steer Steering { get; set; }

    /// <summary>Never steers: the shield meets only what happens to come down its lane.</summary>
    public bool Careless { get; set; }

    /// <summary>Presses K in the coming frame, turning the capture mode on or off.</summary>
    public bool ToggleCaptureNextFrame { get; set; }

    /// <summary>Lets go and presses the restart button, as a player who gives up on a run would.</summary>
    public void RequestRestart() => _restartWanted = true;

    /// <summary>Finds the end-screen button to press, or null while none is showing.</summary>
    public Func<Engine, Button?> EndScreenButton { get; set; } = ShownEndScreenButton;

    /// <summary>The next-level button of a shown win panel, else the retry button of a shown lose panel.</summary>
    public static Button? ShownEndScreenButton(Engine engine)
    {
        _ = engine;
        var ui = UIManager.instance;
        if (ui == null || ui.nexLevelButton == null || ui.loseLevelButton == null) return null;
        if (ui.nexLevelButton.SceneObject.ActiveInHierarchy) return ui.nexLevelButton;
        if (ui.loseLevelButton.SceneObject.ActiveInHierarchy) return ui.loseLevelButton;
        return null;
    }

    /// <summary>
    /// Frames the end screen is looked at before its button is pressed, as a player would read it: long enough
    /// for the win panel's score to finish counting up.
    /// </summary>
    public int EndScreenPause { get; set; } = 150;

    /// <summary>The input for the coming frame of <paramref name="engine"/>.</summary>
    public InputSnapshot NextFrame(Engine engine)
    {
        var s = _snapshot;
        s.Clear();
        s.ScreenWidth = Canvas.LogicalSize.X;
        s.ScreenHeight = Canvas.LogicalSize.Y;
        s.GamepadConnected = Steering == Steer.Gamepad;

        if (_pressedButton is not null)
        {
            // Second half of a click: release where the press went down.
            s.PointerPosition = Center(_pressedButton);
            s.PointerReleased = true;
            _pressedButton = null;
            return s;
        }

        if (ToggleCaptureNextFrame)
        {
            ToggleCaptureNextFrame = false;
            s.PressKey(Key.K);
        }

        if (_restartWanted && UIManager.instance is { } ui && ui.restartButton != null && ui.restartButton.IsActiveAndEnabled)
        {
            if (_holding)
            {
                _holding = false;
                s.PointerPosition = HoldPoint;
                s.PointerReleased = true;
                return s;
            }
            _restartWanted = false;
            _pressedButton = ui.restartButton;
            s.PointerPosition = Center(ui.restartButton);
            s.PointerPressed = s.PointerHeld = true;
            return s;
        }

        var button = EndScreenButton(engine);
        if (button != null && button.IsActiveAndEnabled && button.Interactable)
        {
            if (_holding)
            {
                _holding = false;
                s.PointerPosition = HoldPoint;
                s.PointerReleased = true;
                return s;
            }
            if (++_endScreenFrames < EndScreenPause) return s;
            _endScreenFrames = 0;
            if (Steering != Steer.Drag && RicochetRun.Game.Menus.FocusGroups.Of(engine).Top?.Focused == button)
            {
                PressConfirm(s);
                return s;
            }
            _pressedButton = button;
            s.PointerPosition = Center(button);
            s.PointerPressed = s.PointerHeld = true;
            return s;
        }
        _endScreenFrames = 0;

        var runner = PlayerMovementHoldExample.Instance;
        if (runner == null) return s;
        if (Steering != Steer.Drag) return SteerHeld(engine, runner, s);

        s.PointerPosition = HoldPoint;
        if (_holding && !runner._isMoving)
        {
            // Still holding from a level that was replaced under the finger (a restart, a reloaded level file): let go,
            // so that the next frame's press sets this runner off.
            _holding = false;
            s.PointerReleased = true;
            return s;
        }
        if (!_holding)
        {
            // Counted afresh in every level: the count starts again at the press that sets the runner off.
            if (!runner._isMoving && _waited++ < FirstPressDelay) return s;
            _waited = 0;
            _holding = true;
            s.PointerPressed = s.PointerHeld = true;
            return s;
        }
        s.PointerHeld = true;
        if (Careless || !runner._isMoving) return s;

        float x = runner.Transform.Position.X;
        float target = AroundWalls(engine, runner, TargetX(engine, runner));
        float maxStep = MaxStepPerFrame;
        if (Hand is { } hand)
        {
            target = hand.Aim(target, x, engine.Time.DeltaTime);
            maxStep = HumanHand.MaxStep;
        }
        float wanted = Math.Clamp(target, -runner.borderClampValue, runner.borderClampValue);
        float step = Math.Clamp(wanted - x, -maxStep, maxStep);
        float perPixel = engine.Input.PointerAxisScale * runner.inputSensivity * TolvGames.InputSystem.InputManager.DragFrameTime;
        if (MathF.Abs(step) > 1e-4f && perPixel > 0f) s.PointerDelta = new Vec2(step / perPixel, 0f);
        return s;
    }

    private InputSnapshot SteerHeld(Engine engine, PlayerMovementHoldExample runner, InputSnapshot s)
    {
        s.PointerPosition = HoldPoint;
        if (_holding)
        {
            // Switched from dragging part-way: let go first.
            _holding = false;
            s.PointerReleased = true;
            return s;
        }
        if (!runner._isMoving)
        {
            PressConfirm(s);
            return s;
        }
        if (Careless) return s;
        float gap = WantedX(engine, runner) - runner.Transform.Position.X;
        if (Steering == Steer.Gamepad) s.LeftStick = new Vec2(Math.Clamp(gap * StickGain, -1f, 1f), 0f);
        else if (gap > KeyDeadBand) s.KeysHeld.Add(Key.Right);
        else if (gap < -KeyDeadBand) s.KeysHeld.Add(Key.Left);
        return s;
    }

    /// <summary>Enter, or the gamepad's A: starts the run, or presses the focused button.</summary>
    private void PressConfirm(InputSnapshot s)
    {
        if (Steering == Steer.Gamepad) s.PressButton(GamepadButton.A);
        else s.PressKey(Key.Enter);
    }

    /// <summary>Where the bot would put the runner now, inside its band (for players that steer by other means).</summary>
    internal float WantedX(Engine engine, PlayerMovementHoldExample runner) =>
        Math.Clamp(AroundWalls(engine, runner, TargetX(engine, runner)), -runner.borderClampValue, runner.borderClampValue);

    /// <summary>The x the shield should be at: the nearest harmless bullet coming at it, else a pickup or civilian ahead.</summary>
    private float TargetX(Engine engine, PlayerMovementHoldExample runner)
    {
        var p = runner.Transform.Position;
        float bestZ = float.MaxValue;
        float? target = null;
        engine.FindObjectsOfType(_bullets);
        foreach (var bullet in _bullets)
        {
            if (bullet._isDamagable || !bullet._isActive || bullet._rb.Velocity.Z >= 0f) continue;
            float dz = bullet.Transform.Position.Z - p.Z;
            if (dz < 0.5f || dz > LookAhead || dz >= bestZ) continue;
            bestZ = dz;
            target = bullet.Transform.Position.X;
        }
        // Cleared after each look, so that the lists never keep a scene's components alive past its unload.
        _bullets.Clear();
        if (target is float aim) return aim;

        engine.FindObjectsOfType(_pieces);
        foreach (var piece in _pieces)
        {
            float dz = piece.Transform.Position.Z - p.Z;
            if (dz < 0.5f || dz > LookAhead || dz >= bestZ) continue;
            bestZ = dz;
            target = piece.Transform.Position.X;
        }
        engine.FindObjectsOfType(_civilians);
        foreach (var civil in _civilians)
        {
            if (civil._isScale) continue;
            float dz = civil.Transform.Position.Z - p.Z;
            if (dz < 0.5f || dz > LookAhead || dz >= bestZ) continue;
            bestZ = dz;
            target = civil.Transform.Position.X;
        }
        _pieces.Clear();
        _civilians.Clear();
        return target ?? 0f;
    }

    /// <summary>
    /// <paramref name="target"/>, or the nearest x beside it that keeps the crowd clear of a breakable wall it would
    /// otherwise run into: a wall cuts loose every follower that touches it, blown up or not, until it is gone.
    /// </summary>
    private float AroundWalls(Engine engine, PlayerMovementHoldExample runner, float target)
    {
        var crowd = engine.FindObjectOfType<CrowdFormation>();
        int followers = crowd is null ? 0 : crowd.Transform.ChildCount;
        if (followers == 0) return target;
        var p = runner.Transform.Position;
        // The crowd's last row, and a little room, must be past the wall before it stops mattering.
        float crowdDepth = -crowd!.Slot(followers - 1).Z + 1f;
        float crowdHalfWidth = MathF.Abs(crowd.Slot(Math.Min(followers, 3) - 1).X) + CrowdClearance;
        engine.FindObjectsOfType(_walls);
        float bestZ = float.MaxValue;
        foreach (var wall in _walls)
        {
            float dz = wall.Transform.Position.Z - p.Z;
            if (dz < -crowdDepth || dz > LookAhead || dz >= bestZ || WallHalfWidth(wall) is not float half) continue;
            float left = wall.Transform.Position.X - half - crowdHalfWidth, right = wall.Transform.Position.X + half + crowdHalfWidth;
            if (target <= left || target >= right) continue;
            bestZ = dz;
            // A side that the band reaches, the nearer one when both do; with neither, the crowd has to take its chance.
            float band = runner.borderClampValue;
            bool leftFits = left >= -band, rightFits = right <= band;
            target = leftFits && (!rightFits || target - left <= right - target) ? left : rightFits ? right : target;
        }
        _walls.Clear();
        return target;
    }

    /// <summary>How far beyond the outer followers' centres the wall's volume must stay: a follower's body and a margin.</summary>
    public const float CrowdClearance = 0.6f;

    /// <summary>Half the width of the wall's trigger volume, the part that catches followers; null without one.</summary>
    private static float? WallHalfWidth(BreakableWall wall)
    {
        var comps = wall.SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is RicochetRun.Platform.Physics.BoxCollider { IsTrigger: true } volume)
                return volume.Size.X * wall.Transform.LossyScale.X / 2f;
        }
        return null;
    }

    private static Vec2 Center(Button button)
    {
        var rect = button.GetComponent<RectTransform>();
        if (rect is null) return HoldPoint;
        var r = rect.ScreenRect;
        return new Vec2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
    }
}
