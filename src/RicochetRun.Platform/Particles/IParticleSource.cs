using System.Numerics;

namespace RicochetRun.Platform.Particles;

/// <summary>What the host needs to draw live particles, without knowing how they are simulated.</summary>
public interface IParticleSource
{
    int LiveParticleCount { get; }

    /// <summary>The particle at <paramref name="index"/> (0 ≤ index &lt; <see cref="LiveParticleCount"/>), in world space.</summary>
    void GetParticle(int index, out Vector3 position, out float size, out Rgba color);
}
