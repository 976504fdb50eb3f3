using System.Numerics;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Rendering;

/// <summary>A directional light: it shines along its object's forward axis, with an ambient term for the shade.</summary>
public sealed class Light : Behaviour
{
    public Rgba Color { get; set; } = Rgba.White;

    public float Intensity { get; set; } = 1f;

    public Rgba Ambient { get; set; } = new(0.45f, 0.48f, 0.55f);

    public Vector3 Direction => Transform.Forward;
}
