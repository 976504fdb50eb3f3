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

    [CloneIgnore] private WaitForSeconds? _shotWait;
    [CloneIgnore] private WaitForSeconds? _pauseWait;

    private IEnumerator CO_BurstFireBullet()
    {
        while (true)
        {
            if (_counter < _burstCount)
            {
                FireOne();
                _counter++;
                yield return WaitForSeconds.Cached(ref _shotWait, _burstFireTime);
            }
            else
            {
                yield return WaitForSeconds.Cached(ref _pauseWait, _burstWaitTime);
                _counter = 0;
            }
        }
    }
}
