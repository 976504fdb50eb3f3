/// <summary>
/// Charges the shield's health for every reflected bullet. For now only the health itself moves; the
/// shield's shape, collider width and steering band are still to follow it.
/// </summary>
public class ShieldScaleController : Singleton<ShieldScaleController>
{
    public const float MaxShieldHealth = 100f;

    public float _bulletHitDamage;

    public void ReduceSizeAndTransform()
    {
        var player = Player.Instance!;
        player._shieldHealth = Math.Clamp(player._shieldHealth - _bulletHitDamage, 0f, MaxShieldHealth);
    }
}
