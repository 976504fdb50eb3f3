/*
 * Holds a particle effect's settings and a playing flag, which Play and Stop switch here and, by
 * default, on the effects below; it simulates nothing itself, so it reports no live particles.
 */
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Effects;

/// <summary>A particle effect; playing it plays its child effects too unless asked otherwise.</summary>
public sealed class ParticleSystem : Behaviour, IParticleSource
{
    public bool IsPlaying { get; private set; }

    public bool PlayOnAwake { get; set; }

    public bool Loop { get; set; }

    /// <summary>Particles emitted at once when played.</summary>
    public int Burst { get; set; } = 20;

    public float StartLifetime { get; set; } = 0.6f;

    public float StartSpeed { get; set; } = 4f;

    public float StartSize { get; set; } = 0.15f;

    public Rgba StartColor { get; set; } = Rgba.White;

    public void Play(bool withChildren = true)
    {
        IsPlaying = true;
        if (!withChildren) return;
        // Sets each flag directly, since calling Play on a child would repeat the search from
        // there; effects on inactive objects are marked too.
        foreach (var child in SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true))
        {
            if (!ReferenceEquals(child, this)) child.IsPlaying = true;
        }
    }

    public void Stop(bool withChildren = true)
    {
        IsPlaying = false;
        if (!withChildren) return;
        // Needs no check for this system, as clearing its flag twice changes nothing.
        foreach (var child in SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) child.IsPlaying = false;
    }

    public int LiveParticleCount => 0;

    /// <summary>
    /// With a live count of zero no index is in range, so every call throws.
    /// </summary>
    public void GetParticle(int index, out System.Numerics.Vector3 position, out float size, out Rgba color) =>
        throw new ArgumentOutOfRangeException(nameof(index));
}
