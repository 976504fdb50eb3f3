using RicochetRun.Platform.Animation;
using RicochetRun.Platform.Physics;

/// <summary>
/// What the two shooters share: woken by the first press, they check the runner's distance at a fixed
/// period, start firing once it is within reach and never stop on their own. Passed by the runner they are
/// removed after <see cref="_deadTime"/>, and until then they kill a follower that runs into them.
/// </summary>
/// <remarks>
/// States: asleep → watching (first press) → firing (runner in reach) → passed (runner beyond) → dead
/// (hit points at zero: every routine stops, one removal timer runs) → gone. Death can come in any state.
/// </remarks>
public abstract class ShooterEnemy : Behaviour, IDestroyable
{
    /// <summary>Seconds between two follower checks of a passed enemy.</summary>
    public const float FollowerCheckPeriod = 0.05f;

    /// <summary>How far behind a passed enemy a follower is caught.</summary>
    public const float FollowerReach = 0.75f;

    /// <summary>Damage both sides take when a follower runs into a passed enemy.</summary>
    public const int CollisionDamage = 100;

    public Transform _bulletFireTransform = null!;
    public Transform _bulletHolder = null!;
    public SceneObject _bulletTemplate = null!;
    public float _checkDistanceTime;
    public float _activateDistance;
    public RaycastHit hit;
    public bool _isShoot;
    public Player _player = null!;
    public Health _health = null!;
    public Animator _animator = null!;
    public float _deadTime;

    // Passing books one removal timer and one follower check; a fresh pair at every later period would
    // change nothing the player sees (the first timer decides) but would pile up ray casts until removal.
    internal bool _isPassed;

    // The periods are waited over and over: each wait is made once (again only if its field is changed).
    [CloneIgnore] private WaitForSeconds? _checkWait;
    [CloneIgnore] private WaitForSeconds? _deadWait;
    private static readonly WaitForSeconds FollowerCheckWait = new(FollowerCheckPeriod);

    public bool isDead { get; set; }

    public Rigidbody ObjectRb { get; set; } = null!;

    protected override void Awake()
    {
        ObjectRb = GetComponent<Rigidbody>()!;
        _health = GetComponent<Health>()!;
        _player = World.FindObjectOfType<Player>()!;
    }

    // An enemy enabled only after the first press never wakes: the event is raised once per level.
    protected override void OnEnable() => Actions.OnFirstClick += Activate;

    protected override void OnDisable() => Actions.OnFirstClick -= Activate;

    private void Activate() => StartCoroutine(CO_CheckDistance());

    /// <summary>The firing loop of this kind of shooter, started once when the runner comes within reach.</summary>
    protected abstract IEnumerator FiringRoutine();

    // One routine for the level rather than a fresh one each period: the waits fall at the same times.
    private IEnumerator CO_CheckDistance()
    {
        while (true)
        {
            yield return WaitForSeconds.Cached(ref _checkWait, _checkDistanceTime);
            var runner = _player.Transform.Position;
            var self = Transform.Position;
            if (Vec3.Distance(runner, self) <= _activateDistance && !_isShoot)
            {
                AnimationController.Instance!.OpenFireAnimation(_animator);
                StartCoroutine(FiringRoutine());
                _isShoot = true;
            }
            if (self.Z < runner.Z && !_isPassed)
            {
                _isPassed = true;
                StartCoroutine(DestroyTimer());
                StartCoroutine(CheckDeadDistance());
            }
        }
    }

    /// <summary>Fires one bullet from the fire point, out of the template's pool; its course is the bullet's own (world −z).</summary>
    protected void FireOne()
    {
        Bullet.Fire(World, _bulletTemplate, _bulletFireTransform.Position, _bulletHolder);
        this.PlaySound(GameSounds.Shot);
    }

    private IEnumerator CheckDeadDistance()
    {
        while (true)
        {
            yield return FollowerCheckWait;
            if (!World.Physics().Raycast(Transform.Position, -Vec3.UnitZ, out hit, FollowerReach)) continue;
            var follower = hit.SceneObject.GetComponent<Civil>();
            if (follower == null) continue;
            World.Log.Debug("Çarpıştılar");
            follower.ReduceHealth(CollisionDamage);
            ReduceHealth(CollisionDamage);
            if (_health.health > 0) continue;
            // The death above stopped every routine, this one too; the check goes on all the same, so that a
            // follower lying there keeps being caught.
            StartCoroutine(CheckDeadDistance());
            yield break;
        }
    }

    private IEnumerator DestroyTimer()
    {
        yield return WaitForSeconds.Cached(ref _deadWait, _deadTime);
        World.Destroy(SceneObject);
    }

    public void ReduceHealth(int damage)
    {
        _health.ReduceHealth(damage);
        if (_health.health > 0) return;
        if (!isDead) this.PlaySound(GameSounds.EnemyKilled, outlive: true);
        StopAllCoroutines();
        isDead = true;
        StartCoroutine(DestroyTimer());
    }

    public int GetHealth() => _health.health;
}
