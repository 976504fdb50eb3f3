/// <summary>Marks the runner and holds the shield's three shared numbers.</summary>
public class Player : Singleton<Player>
{
    public float _shieldHealth;
    public float _colliderSizeConstant;
    public float _borderClampConstant;
}
