/// <summary>
/// The only writer of the shield's health (<see cref="Player._shieldHealth"/>). Every change is written on into
/// three places: the shield mesh's blend shape 0, the middle piece's collider width and the runner's steering band.
/// </summary>
/// <remarks>
/// A health of 0 ends nothing: the shield stays at its smallest and bullets keep being reflected. Start writes only
/// the collider width; the mesh weight and the band keep their authored values until the first change.
/// </remarks>
public class ShieldScaleController : Singleton<ShieldScaleController>
{
    public const float MaxShieldHealth = 100f;

    /// <summary><see cref="Player._colliderSizeConstant"/> is in ten-thousandths of local scale per unit of health.</summary>
    public const float ColliderSizeDivisor = 10000f;

    public MidShield _midShieldColliders = null!;
    public SkinnedMeshRenderer _shieldRenderer = null!;
    public float initialShieldColliderScale;
    public float _bulletHitDamage;
    public float _shieldPieceHeal;

    protected override void Start()
    {
        // Scenes built before the shield had a shape (the fight on its own) author neither reference; their
        // health still moves and the band still follows it.
        if (_midShieldColliders == null) World.Log.Warning("ShieldScaleController: no middle piece authored; the shield's collider width will not follow its health.");
        if (_shieldRenderer == null) World.Log.Warning("ShieldScaleController: no shield mesh authored; the shield's shape will not follow its health.");
        if (_midShieldColliders != null) initialShieldColliderScale = _midShieldColliders.Transform.LocalScale.X;
        SetColliderSize();
    }

    protected override void Update()
    {
        // A test key: re-applies the width from the health as it stands.
        if (World.Input.GetKeyDown(Key.Space)) SetColliderSize();
    }

    /// <summary>One reflected bullet's worth of health off the shield.</summary>
    public void ReduceSizeAndTransform()
    {
        RicochetRun.Game.Hud.GameFeel.RaiseShieldChargeLost();
        ChangeHealth(-_bulletHitDamage);
    }

    /// <summary>One collected shield piece's worth of health back.</summary>
    public void IncrementSizeAndTransform() => ChangeHealth(_shieldPieceHeal);

    /// <summary>The middle piece's width from the health as stored; at start that is the authored value, unclamped.</summary>
    public void SetColliderSize()
    {
        if (_midShieldColliders == null) return;
        var player = Player.Instance!;
        var t = _midShieldColliders.Transform;
        var scale = t.LocalScale;
        t.LocalScale = new Vec3(initialShieldColliderScale + player._shieldHealth * player._colliderSizeConstant / ColliderSizeDivisor, scale.Y, scale.Z);
    }

    private void ChangeHealth(float delta)
    {
        var player = Player.Instance!;
        player._shieldHealth += delta;
        if (_shieldRenderer != null) _shieldRenderer.SetBlendShapeWeight(0, Math.Clamp(player._shieldHealth, 0f, MaxShieldHealth));
        // An authored health outside 0..100 is kept until this first change brings it in.
        player._shieldHealth = Math.Clamp(player._shieldHealth, 0f, MaxShieldHealth);
        SetColliderSize();
        // The runner reads the health just stored; the value passed does not enter its band.
        PlayerMovementHoldExample.Instance!.SetClampValue(player._shieldHealth);
    }
}
