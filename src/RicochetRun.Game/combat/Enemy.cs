/// <summary>A shooter that fires single shots, one every <see cref="_fireRate"/> seconds, the first one a period after it starts.</summary>
public class Enemy : ShooterEnemy
{
    public float _fireRate;

    protected override IEnumerator FiringRoutine() => CO_FireBullet();

    private IEnumerator CO_FireBullet()
    {
        yield return new WaitForSeconds(_fireRate);
        FireOne();
        StartCoroutine(CO_FireBullet());
    }
}
