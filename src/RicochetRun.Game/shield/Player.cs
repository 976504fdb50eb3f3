using RicochetRun.Platform.Physics;

/// <summary>Marks the runner and holds the shield's three shared numbers.</summary>
public class Player : Singleton<Player>
{
    public float _shieldHealth;
    public float _colliderSizeConstant;
    public float _borderClampConstant;

    // The play is around the runner: far characters' limbs need not follow their animation at every step.
    protected override void OnEnable()
    {
        if (Instance == this) World.Physics().Focus = Transform;
    }
}
