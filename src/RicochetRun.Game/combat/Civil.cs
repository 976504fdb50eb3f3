using RicochetRun.Platform.Animation;
using RicochetRun.Platform.Physics;

/// <summary>
/// A follower running behind the runner. Every bullet that gets past the shield hurts it; dead, it drops out
/// of the crowd where it stands.
/// </summary>
public class Civil : Behaviour, IDestroyable
{
    internal Health _health = null!;

    /// <summary>None on followers recruited during the level: they join after the first press.</summary>
    public Animator _animator = null!;

    public bool isDead { get; set; }

    public Rigidbody ObjectRb { get; set; } = null!;

    // Awake, not Start: a follower recruited mid-level can be hit before its first frame.
    protected override void Awake()
    {
        ObjectRb = GetComponent<Rigidbody>()!;
        _health = GetComponent<Health>()!;
    }

    protected override void OnEnable() => Actions.OnFirstClick += RunAnimation;

    protected override void OnDisable() => Actions.OnFirstClick -= RunAnimation;

    public void ReduceHealth(int damage)
    {
        RicochetRun.Game.Hud.GameFeel.RaiseFollowerHit();
        _health.ReduceHealth(damage);
        this.PlaySound(GameSounds.FollowerHit, outlive: true);
        if (_health.health > 0) return;
        isDead = true;
        Transform.SetParent(null, keepWorld: true);
    }

    public int GetHealth() => _health.health;

    /// <summary>Sent to a house at the finish: out of the crowd, walking to its load point or dancing there.</summary>
    public bool IsSentToHouse
    {
        get
        {
            var walker = GetComponent<MoveToHouse>();
            return walker != null && walker.Enabled && walker._targetPosition != null;
        }
    }

    public void RunAnimation() => _animator.SetTrigger(AnimationController.RunTrigger);
}
