/// <summary>A shooter that fires single shots, one every <see cref="_fireRate"/> seconds, the first one a period after it starts.</summary>
public class Enemy : ShooterEnemy
{
    public float _fireRate;

    protected override IEnumerator FiringRoutine() => CO_FireBullet();

    [CloneIgnore] private WaitForSeconds? _fireWait;

    private IEnumerator CO_FireBullet()
    {
        while (true)
        {
            yield return WaitForSeconds.Cached(ref _fireWait, _fireRate);
            FireOne();
        }
    }
}
