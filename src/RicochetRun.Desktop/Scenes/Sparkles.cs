/*
 * Places each particle from its index and the world clock alone, so no state per particle is kept
 * between frames.
 */
using System.Numerics;
using RicochetRun.Platform;
using RicochetRun.Platform.Effects;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Desktop;

/// <summary>A ring of particles circling its object, so that the fixture scene shows the particle pass.</summary>
public sealed class Sparkles : Behaviour, IParticleSource
{
    public int Count { get; set; } = 24;

    public float Radius { get; set; } = 1.1f;

    public float Size { get; set; } = 0.22f;

    public Rgba Color { get; set; } = new(1f, 0.2f, 0.9f);

    public int LiveParticleCount => IsActiveAndEnabled ? Count : 0;

    public void GetParticle(int index, out Vector3 position, out float size, out Rgba color)
    {
        // Neighbours sit a full turn divided by Count apart, 15 degrees at 24, and the ring
        // advances one radian per second. A disabled component reports no live particles.
        float angle = index * MathF.Tau / Count + World.Time.Time;
        position = Transform.Position + new Vector3(MathF.Cos(angle) * Radius, 0.25f * MathF.Sin(3f * angle), MathF.Sin(angle) * Radius);
        size = Size;
        color = Color;
    }
}
