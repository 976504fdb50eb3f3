/// <summary>
/// A shooter that fires bursts of <see cref="_burstCount"/> bullets, <see cref="_burstFireTime"/> apart, the
/// first one at once; after a burst it waits <see cref="_burstFireTime"/> + <see cref="_burstWaitTime"/>.
/// </summary>
public class BurstEnemy : ShooterEnemy
{
    public const float DefaultDeadTime = 3f;

    public int _burstCount;
    public float _burstFireTime;
    public float _burstWaitTime;
    public int _counter;

    public BurstEnemy() => _deadTime = DefaultDeadTime;

    protected override IEnumerator FiringRoutine() => CO_BurstFireBullet();

    private IEnumerator CO_BurstFireBullet()
    {
        if (_counter < _burstCount)
        {
            FireOne();
            _counter++;
            yield return new WaitForSeconds(_burstFireTime);
        }
        else
        {
            yield return new WaitForSeconds(_burstWaitTime);
            _counter = 0;
        }
        StartCoroutine(CO_BurstFireBullet());
    }
}
