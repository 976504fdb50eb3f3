using RicochetRun.Game.Controls;
using RicochetRun.Game.Menus;
using RicochetRun.Platform.Animation;

/// <summary>
/// Makes the runner run: it waits for the first press, then moves forward at <see cref="verticalSpeed"/> and
/// sideways with the drag, inside a band of half-width <see cref="borderClampValue"/> that follows the shield.
/// </summary>
public class PlayerMovementHoldExample : Singleton<PlayerMovementHoldExample>
{
    public const float MaxBorderClamp = 1000f;

    public float verticalSpeed;
    public float inputSensivity;
    public Animator _anim = null!;
    public float borderClampValue;
    public float mobileSensivity;
    public bool _isMoving;
    private float _firstValue;

    /// <summary>The band half-width that was authored, before the shield changed it.</summary>
    public float FirstValue => _firstValue;

    protected override void Start() => _firstValue = borderClampValue;

    protected override void Update() => Move();

    public void Move()
    {
        // A press that opens a menu over the track (STORE, SETTINGS) is for the menu: the run waits for the next one.
        // A start key or the gamepad's A sets the run off as a press does; while a menu is open the game is paused
        // and this does not run.
        bool press = World.Input.GetMouseButtonDown(0) && !MenuButton.TookThePress(World);
        if ((press || PlayerControls.StartPressed(World)) && !_isMoving)
        {
            AnimationController.Instance!.ShieldAnimation(_anim);
            _isMoving = true;
            HandlerList.Raise(Actions.OnFirstClick, nameof(Actions.OnFirstClick));
        }
        if (!_isMoving) return;
        Transform.Position = TolvUtility.HoldToMoveHorizontalInput(Transform, -borderClampValue, borderClampValue, inputSensivity, verticalSpeed, mobileSensivity);
    }

    public void SetClampValue(float value)
    {
        _ = value; // the band follows the shield's stored health, not the value passed
        var player = Player.Instance!;
        borderClampValue = Math.Clamp(_firstValue - player._shieldHealth * player._borderClampConstant, 0f, MaxBorderClamp);
    }
}
