using RicochetRun.Platform.Animation;
using RicochetRun.Platform.Physics;
using RicochetRun.Platform.Tweening;

/// <summary>
/// A civilian standing on the track. Recruited by the shield or by a follower that bumps into it, it takes the
/// followers' material and pulses; once it is behind the runner and clear of the crowd it joins as a follower.
/// </summary>
/// <remarks>
/// Recruiting and joining are two stages. The pulse's end disables this component, which ends the join checks:
/// a recruit that has not joined by then stays where it is, in the followers' material.
/// </remarks>
public class NeutralCivil : Behaviour
{
    /// <summary>How far behind the runner a recruit must be, strictly, before it may join.</summary>
    public const float BehindDistance = 1.1f;

    public Material _targetMaterial = null!;
    public int layer;
    public Transform _civilParent = null!;
    public float _distanceCheck;
    public MeshRenderer _renderer = null!;
    public bool _isMovable;
    private bool _isBack;
    private bool _joined;
    public Collider[] hitColliders = [];
    public int layerNumb;
    public Animator _animator = null!;
    public float _scaleMultiplier;
    public float _scaleTime;
    public Vec3 _firstScale;
    public bool _isScale;

    /// <summary>Has fallen behind the runner; never cleared.</summary>
    public bool IsBack => _isBack;

    protected override void Start()
    {
        _firstScale = Transform.LocalScale;
        layerNumb = Layers.NameToLayer("Civil");
        if (hitColliders.Length < HitBuffer) hitColliders = new Collider[HitBuffer];
    }

    public void SetMaterial() => _renderer.SharedMaterial = _targetMaterial;

    // Recruiting by a follower: the pulse is this civilian's own, and returns to the scale it started the level with.
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.GetComponent<Civil>() == null || _isScale) return;
        this.PlaySound(GameSounds.Recruit);
        _isMovable = true;
        _isScale = true;
        SetMaterial();
        Transform.TweenLocalScale(Transform.LocalScale * _scaleMultiplier, _scaleTime, this)
            .OnComplete(() => Transform.TweenLocalScale(_firstScale, _scaleTime, this)
                .OnComplete(() => Enabled = false));
    }

    protected override void Update()
    {
        if (Player.Instance!.Transform.Position.Z - BehindDistance > Transform.Position.Z && !_isBack) _isBack = true;
        if (_isMovable && _isBack && !_joined) CheckCivils();
    }

    /// <summary>Room for the colliders a join check finds; the check only asks whether there is any.</summary>
    private const int HitBuffer = 8;

    // Every frame from the moment a recruit falls behind until it joins: the buffer is made once.
    private void CheckCivils()
    {
        if (hitColliders.Length < HitBuffer) hitColliders = new Collider[HitBuffer];
        int found = World.Physics().OverlapSphereNonAlloc(Transform.Position, _distanceCheck, hitColliders, layer);
        if (found > 0) return;
        // Joined is final. The query does not always see this civilian's own collider on "Civil" in the next frame,
        // and a follower killed since is off that layer: checking again added a second Civil and put the dead one back
        // in the crowd, where no house could reach it and the level never ended.
        _joined = true;
        SceneObject.AddComponent<Civil>();
        SceneObject.Layer = layerNumb;
        Transform.SetParent(_civilParent, keepWorld: true);
        AnimationController.Instance!.RunAnimation(_animator);
    }
}
