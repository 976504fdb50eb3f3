/// <summary>
/// Makes a particle effect follow its object's scale: the effect's spread and particle size grow with it, so
/// that resizing the object (the "ShieldScaleUp" effect after a pickup) shows on screen.
/// </summary>
public class ScaledEffect : Behaviour
{
    public ParticleSystem _effect = null!;
    public float _baseRadius;
    public float _baseSize;

    protected override void Update()
    {
        float scale = Transform.LossyScale.X;
        _effect.StartRadius = _baseRadius * scale;
        _effect.StartSize = _baseSize * scale;
    }
}
