/// <summary>Plays whichever particle effect the caller passes, with its child effects.</summary>
public class ParticleController : Singleton<ParticleController>
{
    public void PlayHitParticle(ParticleSystem _hitParticle) => _hitParticle.Play(withChildren: true);

    public void PlayShieldScaleParticle(ParticleSystem _shieldParticle) => _shieldParticle.Play(withChildren: true);
}
