using RicochetRun.Platform.Tweening;

/// <summary>
/// A shield pickup on the track: collected once, it plays its effect and gives the shield health back. One the
/// runner has passed shrinks away.
/// </summary>
public class ShieldPiece : Behaviour, ICollectable
{
    /// <summary>Seconds a passed piece takes to shrink to nothing.</summary>
    public const float ShrinkTime = 0.25f;

    private bool _isCollect;
    private bool _isShrinking;
    private Player _player = null!;
    public ParticleSystem _shieldParticle = null!;

    public bool IsCollected => _isCollect;

    protected override void Start() => _player = World.FindObjectOfType<Player>()!;

    public void Collect()
    {
        if (_isCollect) return;
        this.PlaySound(GameSounds.ShieldPiece, outlive: true);
        ParticleController.Instance!.PlayShieldScaleParticle(_shieldParticle);
        _isCollect = true;
        World.Destroy(SceneObject);
        ShieldScaleController.Instance!.IncrementSizeAndTransform();
    }

    protected override void Update()
    {
        // One shrink per piece: starting a fresh tween every frame behind the runner would pile up work for
        // every piece passed, for the rest of the level, to reach the same zero.
        if (_isShrinking || Transform.Position.Z >= _player.Transform.Position.Z) return;
        if (Transform.ChildCount == 0) return;
        _isShrinking = true;
        Transform.GetChild(0).TweenLocalScale(Vec3.Zero, ShrinkTime, this);
    }
}
