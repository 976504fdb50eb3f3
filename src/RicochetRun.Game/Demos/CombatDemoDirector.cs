/// <summary>
/// Lets the combat demo play out without a hand on the mouse: it sets the runner off as a first press would,
/// and breaks the breakable wall when the shield reaches it, as the shield's trigger will in the levels.
/// </summary>
public class CombatDemoDirector : Behaviour
{
    /// <summary>Seconds before the runner is set off, unless a real press came first.</summary>
    public const float AutoStartDelay = 0.5f;

    /// <summary>How close the runner's shield comes before the wall flies apart.</summary>
    public const float WallReach = 1.6f;

    public PlayerMovementHoldExample _runner = null!;
    public BreakableWall _wall = null!;
    private bool _wallBroken;

    protected override void Start() => StartCoroutine(AutoStart());

    private IEnumerator AutoStart()
    {
        yield return new WaitForSeconds(AutoStartDelay);
        if (_runner._isMoving) yield break;
        AnimationController.Instance!.ShieldAnimation(_runner._anim);
        _runner._isMoving = true;
        HandlerList.Raise(Actions.OnFirstClick, nameof(Actions.OnFirstClick));
    }

    protected override void Update()
    {
        if (_wallBroken || _wall == null) return;
        if (_wall.Transform.Position.Z - _runner.Transform.Position.Z > WallReach) return;
        _wallBroken = true;
        _wall.Explosion();
    }
}
