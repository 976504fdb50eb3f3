using RicochetRun.Platform.Physics;

/// <summary>
/// A projectile fired down the track. It relies on no collision callbacks: each fixed step it looks a short
/// way ahead along its velocity and acts on the first thing it sees. A reflector turns it and makes it
/// damaging; a follower is always hurt, an enemy only by a damaging bullet; a breakable wall stops it.
/// </summary>
/// <remarks>
/// States: harmless (<see cref="_isActive"/>, not <see cref="_isDamagable"/>), damaging (both), spent (not
/// <see cref="_isActive"/>). Its <see cref="Health"/> counts the reflections it survives.
/// </remarks>
public class Bullet : Behaviour
{
    /// <summary>Seconds a spent bullet lingers (invisible, its effect still showing) before it goes.</summary>
    public const float SpentRemovalDelay = 3f;

    /// <summary>How far along z a killed target slides away from the runner.</summary>
    public const float KillSlide = 4f;

    internal static readonly Vec3 KillPushUp = new(0, 2, 0);
    internal const float KillPushForward = 5f;

    public Rigidbody _rb = null!;
    public float _bulletSpeed;
    public int _damage;
    public float _rayLength;
    public float _lifeTime;
    public Rgba _targetColor;
    internal Health _healthValue = null!;
    public MeshRenderer _renderer = null!;
    public RaycastHit hit;
    public ParticleSystem _hitParticle = null!;
    public SceneObject _visualBullet = null!;
    public float _forceDuration = 0.5f;
    internal int _deadLayer;
    public bool _isDamagable;
    internal bool _isActive = true;

    [CloneIgnore] private PhysicsWorld _physics = null!;

    protected override void Awake()
    {
        _deadLayer = Layers.NameToLayer("Dead");
        _healthValue = GetComponent<Health>()!;
        _rb.Velocity = Vec3.Zero;
        _rb.Velocity = new Vec3(0, 0, -_bulletSpeed);
        _targetColor = _targetColor with { A = 1f };
        _physics = World.Physics();
    }

    protected override void Start() => StartCoroutine(DestroyTime());

    protected override void FixedUpdate() => Ray();

    private IEnumerator DestroyTime()
    {
        yield return new WaitForSeconds(_lifeTime);
        World.Destroy(SceneObject);
    }

    /// <summary>The look-ahead of one fixed step (internal so that its cost can be measured on its own).</summary>
    internal void Ray()
    {
        // A bullet already on its way out (swallowed by a capture-mode reflector) must not be answered
        // again by a later fixed step of the same frame.
        if (!_isActive || SceneObject.IsDestroyRequested) return;
        // The cast normalises the direction itself, and a standing bullet (no direction) meets nothing.
        if (!_physics.Raycast(Transform.Position, _rb.Velocity, out hit, _rayLength)) return;
        OnRayHit(hit.SceneObject);
    }

    /// <summary>What the look-ahead does with the object it met; split from the cast so it can be driven directly.</summary>
    internal void OnRayHit(SceneObject o)
    {
        var reflector = o.GetComponent<IReflector>();
        if (reflector != null)
        {
            reflector.Reflect(_rb, _healthValue, this);
            // A bullet swallowed by the capture mode is answered by the fan's own sound.
            if (!SceneObject.IsDestroyRequested) this.PlaySound(GameSounds.Reflect, outlive: true);
            if (_healthValue.health <= 0)
            {
                PlayHitEffect();
                DetachHitEffect();
                Spend();
            }
            _renderer.Material.Color = _targetColor;
            _isDamagable = true;
            PlayHitEffect();
            return;
        }

        var target = o.GetComponent<IDestroyable>();
        if (target != null)
        {
            if (target.isDead) return;
            PlayHitEffect();
            DetachHitEffect();
            var targetObj = target.ObjectRb.SceneObject;
            if (targetObj.GetComponent<Civil>() != null) _isDamagable = true;
            else if (!_isDamagable) return;

            target.ReduceHealth(_damage);
            if (target.GetHealth() <= 0)
            {
                targetObj.Layer = _deadLayer;
                target.ObjectRb.IsKinematic = false;
                StartCoroutine(Force(targetObj));
                float s = AwayFromRunner(targetObj);
                target.ObjectRb.AddForce(KillPushUp + new Vec3(0, 0, KillPushForward * s), ForceMode.Force);
            }
            Spend();
            return;
        }

        if (o.GetComponent<BreakableWall>() != null)
        {
            PlayHitEffect();
            DetachHitEffect();
            Spend();
        }
    }

    /// <summary>+1 for a target ahead of the runner, −1 for one level with or behind it.</summary>
    private static float AwayFromRunner(SceneObject target) =>
        Player.Instance!.Transform.Position.Z - target.Transform.Position.Z < 0 ? 1f : -1f;

    private void PlayHitEffect() => ParticleController.Instance!.PlayHitParticle(_hitParticle);

    private void DetachHitEffect() => _hitParticle.Transform.SetParent(null, keepWorld: true);

    private void Spend()
    {
        _visualBullet.SetActive(false);
        _isActive = false;
        World.Destroy(SceneObject, SpentRemovalDelay);
    }

    // Holds the killed target on a slide away from the runner, over whatever the physics would do.
    private IEnumerator Force(SceneObject targetObj)
    {
        float current = 0f;
        var startPos = targetObj.Transform.Position;
        float s = AwayFromRunner(targetObj);
        var endPos = targetObj.Transform.Position + new Vec3(0, 0, KillSlide * s);
        while (current < _forceDuration)
        {
            if (targetObj == null) yield break; // removed mid-slide
            World.Log.Debug("a");
            current += World.Time.DeltaTime;
            targetObj.Transform.Position = startPos + (endPos - startPos) * Math.Clamp(current / _forceDuration, 0f, 1f);
            yield return null;
        }
    }

    // A detached effect no longer goes with the bullet's tree; without this every spent bullet would leave
    // one behind for the rest of the level.
    protected override void OnDestroy()
    {
        if (_hitParticle == null || _hitParticle.SceneObject.IsDestroyRequested) return;
        if (_hitParticle.Transform.IsChildOf(Transform)) return;
        World.Destroy(_hitParticle.SceneObject, _hitParticle.StartLifetime);
    }
}
