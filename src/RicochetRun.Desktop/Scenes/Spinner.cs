using RicochetRun.Platform.Objects;

namespace RicochetRun.Desktop;

/// <summary>Turns its object about the vertical axis, so that a still scene shows its shading from every side.</summary>
public sealed class Spinner : Behaviour
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() =>
        Transform.Rotate(new System.Numerics.Vector3(0f, DegreesPerSecond * World.Time.DeltaTime, 0f));
}
