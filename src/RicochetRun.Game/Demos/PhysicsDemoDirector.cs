using RicochetRun.Platform.Animation;
using RicochetRun.Platform.Tweening;

/// <summary>
/// The demo's script: grows the shield from weight 0 to 100 and back, over and over, and kills the victim
/// at <see cref="killAt"/> seconds with a hit burst where it falls.
/// </summary>
public class PhysicsDemoDirector : Behaviour
{
    public RagdollController? victim;
    public ParticleSystem? hitEffect;
    public SkinnedMeshRenderer? shield;
    public float killAt = 1.5f;
    public float shieldGrowSeconds = 2.5f;

    /// <summary>True once the victim has been killed.</summary>
    public bool killed;

    protected override void Start()
    {
        StartCoroutine(CO_Kill());
        GrowShield(100f);
    }

    private void GrowShield(float to)
    {
        if (shield == null) return;
        var s = shield;
        Tweens.To(this, () => s.GetBlendShapeWeight(0), w => s.SetBlendShapeWeight(0, w), to, shieldGrowSeconds)
            .SetEase(Ease.InOutSine)
            .OnComplete(() => GrowShield(to > 50f ? 0f : 100f));
    }

    private IEnumerator CO_Kill()
    {
        yield return new WaitForSeconds(killAt);
        if (victim == null) yield break;
        killed = true;
        victim.Mode = RagdollMode.Active;
        victim.State = RagdollState.Dead;
        if (hitEffect == null) yield break;
        var chest = victim.GetLimb(Limb.Torso);
        hitEffect.Transform.Position = chest is not null ? chest.Position : victim.Transform.Position;
        hitEffect.Play();
    }
}
