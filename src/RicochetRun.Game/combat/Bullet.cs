using RicochetRun.Platform.Physics;

/// <summary>
/// A projectile fired down the track. It relies on no collision callbacks: each fixed step it looks a short
/// way ahead along its velocity and acts on the first thing it sees. A reflector turns it and makes it
/// damaging; a follower is always hurt, an enemy only by a damaging bullet; a breakable wall stops it.
/// </summary>
/// <remarks>
/// <para>States: harmless (<see cref="_isActive"/>, not <see cref="_isDamagable"/>), damaging (both), spent (not
/// <see cref="_isActive"/>). Its <see cref="Health"/> counts the reflections it survives.</para>
/// <para>Shooters and the capture mode take bullets from a pool of their template (<see cref="Fire"/>): a bullet
/// out of play goes back into it, keeping its objects, components, shape, material and hit effect (its Jitter2
/// body is made anew at each pull: see PhysicsWorld's Unregister), and starts again as a fresh clone of the
/// template would at its next pull. <see cref="Remove"/> is the one way out of play, pooled or not.</para>
/// </remarks>
public class Bullet : Behaviour, IPoolable<Bullet>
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

    // The way back into the pool, set at each pull; null for a bullet cloned on its own.
    [CloneIgnore] private Action<Bullet>? _returnToPool;
    // On a template: the pool of its clones, and the engine it clones into.
    [CloneIgnore] private ObjectPoolTolv<Bullet>? _pool;
    [CloneIgnore] private Engine? _poolEngine;
    // The frame it came into play; its lifetime counts from the next frame, as a start hook's would.
    [CloneIgnore] private long _sinceFrame;
    [CloneIgnore] private bool _lifeRunning;
    // When it goes out of play (the earliest asked), and whether it is on its way out at the end of this frame.
    [CloneIgnore] private double _removeAt = double.PositiveInfinity;
    [CloneIgnore] private bool _removing;
    // Where the hit effect hangs on the bullet, to hang it back after it was left behind.
    [CloneIgnore] private Transform? _hitParent;
    [CloneIgnore] private Vec3 _hitLocalPosition;
    [CloneIgnore] private Quaternion _hitLocalRotation;

    protected override void Awake()
    {
        _deadLayer = Layers.NameToLayer("Dead");
        _healthValue = GetComponent<Health>()!;
        _rb.Velocity = Vec3.Zero;
        _rb.Velocity = new Vec3(0, 0, -_bulletSpeed);
        _targetColor = _targetColor with { A = 1f };
        _physics = World.Physics();
        _sinceFrame = World.Time.FrameCount;
        var effect = _hitParticle.Transform;
        _hitParent = effect.Parent;
        _hitLocalPosition = effect.LocalPosition;
        _hitLocalRotation = effect.LocalRotation;
    }

    protected override void FixedUpdate() => Ray();

    // The lifetime and the delayed removals of a pooled bullet are kept here rather than in routines and the
    // engine's delayed destruction, which would make garbage for every bullet fired. Both are due at the first
    // frame whose time has reached them, as a wait of seconds or a delayed destruction would be.
    protected override void Update()
    {
        var time = World.Time;
        if (!_lifeRunning && time.FrameCount > _sinceFrame)
        {
            _lifeRunning = true;
            _removeAt = Math.Min(_removeAt, time.TimeAsDouble + _lifeTime);
        }
        if (!_removing && time.TimeAsDouble >= _removeAt) Remove();
    }

    /// <summary>
    /// A bullet from <paramref name="template"/>'s pool (a clone of it while the pool is empty), placed at
    /// <paramref name="position"/> under <paramref name="parent"/> with no rotation, as a fresh clone would be.
    /// </summary>
    public static Bullet Fire(Engine engine, SceneObject template, Vec3 position, Transform? parent)
    {
        var source = Source(template);
        var bullet = PoolOf(engine, source, 0).Pull(position, Quaternion.Identity, parent);
        bullet.StartFrom(source);
        return bullet;
    }

    /// <summary>
    /// Fills <paramref name="template"/>'s pool with <paramref name="count"/> bullets out of play, so that the
    /// clones are made while the level loads rather than at its first shots.
    /// </summary>
    public static void Prewarm(Engine engine, SceneObject template, int count) => PoolOf(engine, Source(template), count);

    private static Bullet Source(SceneObject template)
    {
        ArgumentNullException.ThrowIfNull(template);
        return template.GetComponent<Bullet>() ?? throw new ArgumentException($"'{template.Name}' is not a bullet template.", nameof(template));
    }

    private static ObjectPoolTolv<Bullet> PoolOf(Engine engine, Bullet source, int fill)
    {
        if (source._pool is null || !ReferenceEquals(source._poolEngine, engine))
        {
            source._pool = new ObjectPoolTolv<Bullet>(source.SceneObject, fill);
            source._poolEngine = engine;
        }
        return source._pool;
    }

    /// <summary>
    /// Takes the bullet out of play at the end of this frame, or <paramref name="delay"/> seconds from now (the
    /// earliest removal asked for wins): back into its pool when it came from one, else destroyed.
    /// </summary>
    public void Remove(float delay = 0f)
    {
        if (_returnToPool is null)
        {
            // Only the earliest removal is due for anything: one destroyed now needs no later one.
            if (delay > 0f) World.Destroy(SceneObject, delay);
            else if (!_removing)
            {
                _removing = true;
                World.Destroy(SceneObject);
            }
            return;
        }
        if (delay > 0f)
        {
            _removeAt = Math.Min(_removeAt, World.Time.TimeAsDouble + delay);
            return;
        }
        if (_removing) return;
        _removing = true;
        BulletReturns.Of(World).Add(this);
    }

    /// <summary>True while the bullet is in play: not removed, not on its way out.</summary>
    public bool InPlay => !_removing && !IsDestroyRequested && SceneObject.ActiveInHierarchy;

    void IPoolable<Bullet>.Initialize(Action<Bullet> returnAction) => _returnToPool = returnAction;

    public void ReturnToPool() => _returnToPool?.Invoke(this);

    // Switched off by anything (a shredder, the end of its removal), a pooled bullet goes back at once.
    protected override void OnDisable()
    {
        if (!SceneObject.IsDestroyRequested && !IsDestroyRequested) ReturnToPool();
    }

    /// <summary>Back into the pool at the end of the frame it was removed in, as a destroyed bullet would go then.</summary>
    internal void ReturnNow()
    {
        if (!_removing || IsDestroyed || !SceneObject.ActiveSelf) return;
        // An effect that has finished comes home now; one still showing its particles stays until the next pull.
        if (!_hitParticle.IsPlaying) HangHitEffect();
        ReturnToPool();
    }

    /// <summary>
    /// Starts a pulled bullet as a clone of <paramref name="template"/> would start: the template's tuning, its
    /// hit points, its colour, its body shown, the hit effect back in place, flying down the track.
    /// </summary>
    private void StartFrom(Bullet template)
    {
        _bulletSpeed = template._bulletSpeed;
        _damage = template._damage;
        _rayLength = template._rayLength;
        _lifeTime = template._lifeTime;
        _targetColor = template._targetColor with { A = 1f };
        _forceDuration = template._forceDuration;
        _isDamagable = template._isDamagable;
        _isActive = true;
        hit = default;
        _healthValue.health = template.GetComponent<Health>()!.health;
        // A bullet that was never reflected still draws the shared material; one that was has its own copy.
        var shown = template._renderer.SharedMaterial.Color;
        if (_renderer.SharedMaterial.Color != shown) _renderer.Material.Color = shown;
        _visualBullet.SetActive(true);
        HangHitEffect();
        _rb.Velocity = Vec3.Zero;
        _rb.Velocity = new Vec3(0, 0, -_bulletSpeed);
        _rb.AngularVelocity = Vec3.Zero;
        _sinceFrame = World.Time.FrameCount;
        _lifeRunning = false;
        _removeAt = double.PositiveInfinity;
        _removing = false;
    }

    private void HangHitEffect()
    {
        var effect = _hitParticle.Transform;
        if (_hitParent is null || ReferenceEquals(effect.Parent, _hitParent)) return;
        // Particles live in world space: the ones still flying stay where they are.
        effect.SetParent(_hitParent, keepWorld: false);
        effect.LocalPosition = _hitLocalPosition;
        effect.LocalRotation = _hitLocalRotation;
    }

    /// <summary>The look-ahead of one fixed step (internal so that its cost can be measured on its own).</summary>
    internal void Ray()
    {
        // A bullet already on its way out (swallowed by a capture-mode reflector) must not be answered
        // again by a later fixed step of the same frame.
        if (!_isActive || _removing || SceneObject.IsDestroyRequested) return;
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
            if (!_removing && !SceneObject.IsDestroyRequested) this.PlaySound(GameSounds.Reflect, outlive: true);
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
        Remove(SpentRemovalDelay);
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
        _pool = null;
        if (_hitParticle == null || _hitParticle.SceneObject.IsDestroyRequested) return;
        if (_hitParticle.Transform.IsChildOf(Transform)) return;
        World.Destroy(_hitParticle.SceneObject, _hitParticle.StartLifetime);
    }
}
