/// <summary>Plays the one hit effect it holds, with its child effects.</summary>
public class PartycleController : Singleton<PartycleController>
{
    public ParticleSystem _hitParticle = null!;

    public void PlayHitPartycle() => _hitParticle.Play(withChildren: true);
}
