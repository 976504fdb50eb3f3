using SO.ObjectPoolButBetter;

/// <summary>Keeps the pool of effects shown where a bullet is destroyed.</summary>
public class SpawnerPool : Singleton<SpawnerPool>
{
    public SceneObject bulletDestroyParticle = null!;
    public static ObjectPoolTolv<PoolObject>? _bulletParticlePool;
    public int number;

    protected override void OnEnable()
    {
        // A second spawner removes itself in Awake; it must not replace the live one's pool on its way out.
        if (Instance != this) return;
        _bulletParticlePool = new ObjectPoolTolv<PoolObject>(bulletDestroyParticle, OnPull, OnPush, 5);
    }

    public void PlayDestroyBulletParticle(Transform targetPos)
    {
        ArgumentNullException.ThrowIfNull(targetPos);
        _bulletParticlePool!.Pull(targetPos.Position);
    }

    public void OnPull(PoolObject obj)
    {
    }

    public void OnPush(PoolObject obj)
    {
    }
}
