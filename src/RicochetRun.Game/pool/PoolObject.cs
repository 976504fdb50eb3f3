namespace SO.ObjectPoolButBetter;

/// <summary>A pooled object that goes back into its pool by itself whenever it is disabled.</summary>
public class PoolObject : Behaviour, IPoolable<PoolObject>
{
    // A clone of a pulled object belongs to no pool until it is pulled itself.
    [CloneIgnore] private Action<PoolObject>? returnToPool;

    public void Initialize(Action<PoolObject> returnAction) => returnToPool = returnAction;

    public void ReturnToPool() => returnToPool?.Invoke(this);

    protected override void OnDisable() => ReturnToPool();
}
