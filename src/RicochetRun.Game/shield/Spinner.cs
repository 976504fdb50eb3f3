/// <summary>Turns its object about the vertical axis, so that a pickup catches the eye (and a still demo shows its shading from every side).</summary>
public class Spinner : Behaviour
{
    public float _degreesPerSecond = 90f;

    protected override void Update() => Transform.Rotate(new Vec3(0f, _degreesPerSecond * World.Time.DeltaTime, 0f));
}
