/// <summary>
/// Deactivates its object a while after each activation, which sends a pooled object back to its pool; plays the
/// object's particle effect on the way out of the pool.
/// </summary>
public class PooledLifetime : Behaviour
{
    public float lifetime = 1.5f;

    protected override void OnEnable()
    {
        GetComponent<ParticleSystem>()?.Play();
        StartCoroutine(CO_Expire());
    }

    private IEnumerator CO_Expire()
    {
        yield return new WaitForSeconds(lifetime);
        SceneObject.SetActive(false);
    }
}
