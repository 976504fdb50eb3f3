using RicochetRun.Game.Hud;
using RicochetRun.Platform.Physics;
using RicochetRun.Platform.Tweening;

/// <summary>
/// The trigger volume at the front of the shield. Whatever it runs into is handled by kind, first match only:
/// a shield piece is collected, a destroyable is crushed and thrown aside (but never a follower already sent to a
/// house), a neutral civilian is recruited, a breakable wall is blown up.
/// </summary>
public class ShieldTriggerController : Behaviour
{
    /// <summary>What a crush takes: more than anything on the track has.</summary>
    public const int CrushDamage = 100;

    /// <summary>The continuous force on a crushed body, towards the shield.</summary>
    public const float CrushForce = 6f;

    /// <summary>Seconds a crushed body takes to slide aside.</summary>
    public const float ThrowTime = 0.5f;

    public static readonly Vec3 ThrowOutward = new(2f, 0f, 0f);
    public static readonly Vec3 ThrowForward = new(0f, 0f, 3f);

    public const string ShieldScaleUpName = "ShieldScaleUp";

    public int _deadLayer;
    public float _shieldEfectScaleConstant;
    public Vec3 _firstParticleScale;
    public SceneObject _shieldScaleUp = null!;
    public float _scaleMultiplier;
    public float _scaleTime;
    public Vec3 _firstScale;
    public NeutralCivil? _neutralCivil;

    protected override void Awake()
    {
        // Runs before any civilian's Start, so _firstScale is the reference civilian's authored value. A scene
        // without civilians keeps this controller's own authored pulse values.
        _neutralCivil = World.FindObjectOfType<NeutralCivil>();
        if (_neutralCivil != null)
        {
            _scaleMultiplier = _neutralCivil._scaleMultiplier;
            _scaleTime = _neutralCivil._scaleTime;
            _firstScale = _neutralCivil._firstScale;
        }
        _shieldScaleUp = World.Find(ShieldScaleUpName)!;
        _deadLayer = Layers.NameToLayer("Dead");
        _shieldScaleUp.Transform.LocalScale = Vec3.One;
    }

    protected override void Start() => _firstParticleScale = _shieldScaleUp.Transform.LocalScale;

    protected override void OnTriggerEnter(Collider other)
    {
        var touched = other.SceneObject;
        if (touched.GetComponent<ShieldPiece>() is { } piece)
        {
            piece.Collect();
            // Resized even when the piece had already been collected: the effect follows the health either way.
            piece._shieldParticle.Transform.LocalScale = _firstParticleScale + Vec3.One * (Player.Instance!._shieldHealth * _shieldEfectScaleConstant);
        }
        else if (touched.GetComponent<IDestroyable>() is { } destroyable)
        {
            // The runner walks on past the houses while its followers cross its path to them: they are home, not in the way.
            if (destroyable is Civil { IsSentToHouse: true }) return;
            Crush(destroyable);
        }
        else if (touched.GetComponent<NeutralCivil>() is { } civil)
        {
            Recruit(civil);
        }
        else if (touched.GetComponent<BreakableWall>() is { } wall)
        {
            GameFeel.RaiseCrushed();
            wall.Explosion();
        }
    }

    private void Crush(IDestroyable destroyable)
    {
        GameFeel.RaiseCrushed();
        destroyable.ReduceHealth(CrushDamage);
        var body = destroyable.ObjectRb;
        body.SceneObject.Layer = _deadLayer;
        StartCoroutine(Force(body.SceneObject));
        var towardShield = Transform.Position - body.Position;
        // A body at the shield's centre (met in a paused frame, before the throw has moved it) has no direction
        // to be pushed in; a push along a zero vector would fill the body with NaN.
        if (towardShield != Vec3.Zero) body.AddForce(Vec3.Normalize(towardShield) * CrushForce, ForceMode.Force);
    }

    // The shield's pulse aims at the reference civilian's scale as it is now and returns to the touched one's.
    // The pulse is the civilian's own: it ends with the civilian, whatever becomes of the shield meanwhile.
    private void Recruit(NeutralCivil civil)
    {
        if (civil._isScale) return;
        civil.PlaySound(GameSounds.Recruit);
        civil._isScale = true;
        civil.SetMaterial();
        civil._isMovable = true;
        var s0 = civil.Transform.LocalScale;
        var reference = _neutralCivil != null ? _neutralCivil : civil;
        var t = civil.Transform;
        t.TweenLocalScale(reference.Transform.LocalScale * _scaleMultiplier, _scaleTime, civil)
            .OnComplete(() => t.TweenLocalScale(s0, _scaleTime, civil)
                .OnComplete(() => civil.Enabled = false));
    }

    /// <summary>Slides a crushed body two units outward and three forward over <see cref="ThrowTime"/>.</summary>
    public IEnumerator Force(SceneObject targetObj)
    {
        float elapsed = 0f;
        var start = targetObj.Transform.Position;
        float dx = start.X - Transform.Position.X;
        var side = new Vec3(MathF.Sign(dx), 0f, 0f);
        var end = start + side * ThrowOutward.X + ThrowForward;
        while (elapsed < ThrowTime)
        {
            elapsed += World.Time.DeltaTime;
            float t = Math.Clamp(elapsed * (1f / ThrowTime), 0f, 1f);
            targetObj.Transform.Position = start + (end - start) * t;
            yield return null;
        }
    }
}
