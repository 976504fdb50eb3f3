using System.Numerics;
using RicochetRun.Platform.Particles.Internal;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Particles;

/// <summary>
/// A CPU particle effect: a burst when played, an optional steady emission, and particles that fly with a
/// start speed, fall with gravity, fade from <see cref="StartColor"/> to <see cref="EndColor"/> and shrink or
/// grow to <see cref="EndSizeFactor"/> of their start size over their lifetime. Playing it plays its child
/// effects too unless asked otherwise. Particles live in world space, so moving the effect leaves them behind.
/// </summary>
/// <remarks>
/// The particles are kept in a store made once at <see cref="MaxParticles"/>; a burst beyond it is cut short.
/// Playing an effect that is already playing starts it again with a fresh burst; stopping it ends the emission
/// and lets the live particles finish.
/// </remarks>
public sealed class ParticleSystem : Behaviour, IParticleSource
{
    private const float StandardGravity = 9.81f;

    private int _maxParticles = 256;
    [CloneIgnore] private ParticleStore? _store;
    [CloneIgnore] private Random? _random;
    [CloneIgnore] private bool _emitting;
    [CloneIgnore] private float _playTime;
    [CloneIgnore] private float _emitDebt;

    public bool PlayOnAwake { get; set; }

    /// <summary>Emission starts over when <see cref="Duration"/> has passed.</summary>
    public bool Loop { get; set; }

    /// <summary>Seconds the effect emits for after it is played.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Particles emitted at once when played.</summary>
    public int Burst { get; set; } = 20;

    /// <summary>Particles per second while emitting (besides the burst).</summary>
    public float EmissionRate { get; set; }

    public float StartLifetime { get; set; } = 0.6f;

    /// <summary>Each particle's lifetime varies by up to this fraction either way.</summary>
    public float LifetimeJitter { get; set; } = 0.2f;

    public float StartSpeed { get; set; } = 4f;

    /// <summary>Each particle's speed varies by up to this fraction either way.</summary>
    public float SpeedJitter { get; set; } = 0.3f;

    public float StartSize { get; set; } = 0.15f;

    public float EndSizeFactor { get; set; } = 0.3f;

    public Rgba StartColor { get; set; } = Rgba.White;

    /// <summary>The colour at the end of a particle's life; null fades <see cref="StartColor"/> to transparent.</summary>
    public Rgba? EndColor { get; set; }

    /// <summary>Multiple of standard gravity that pulls the particles down.</summary>
    public float GravityModifier { get; set; } = 1f;

    /// <summary>Velocity lost per second (air drag).</summary>
    public float Damping { get; set; }

    /// <summary>Half-angle in degrees of the cone around the object's up axis that particles fly in; 180 is every way.</summary>
    public float SpreadAngle { get; set; } = 180f;

    /// <summary>Particles start this far from the centre, in a random direction.</summary>
    public float StartRadius { get; set; }

    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = Math.Max(1, value);
            if (_store is not null && _store.Capacity != _maxParticles) _store = new ParticleStore(_maxParticles);
        }
    }

    /// <summary>True while it emits or has live particles.</summary>
    public bool IsPlaying => _emitting || (_store?.Count ?? 0) > 0;

    public bool IsEmitting => _emitting;

    public int LiveParticleCount => _store?.Count ?? 0;

    public void Play(bool withChildren = true)
    {
        PlaySelf();
        if (withChildren) PlayChildren(Transform);
    }

    // Walked by hand: a hit plays an effect every few steps, and a collected list would be garbage each time.
    private static void PlayChildren(Objects.Transform parent)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var comps = child.SceneObject.Components;
            for (int c = 0; c < comps.Count; c++)
            {
                if (comps[c] is ParticleSystem p && !p.IsDestroyed) p.PlaySelf();
            }
            PlayChildren(child);
        }
    }

    public void Stop(bool withChildren = true)
    {
        _emitting = false;
        if (!withChildren) return;
        foreach (var child in SceneObject.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) child._emitting = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _store?.Clear();

    public void GetParticle(int index, out Vector3 position, out float size, out Rgba color)
    {
        var store = _store;
        if (store is null || (uint)index >= (uint)store.Count) throw new ArgumentOutOfRangeException(nameof(index));
        float t = store.Progress(index);
        position = store.Position(index);
        size = StartSize * (1f + (EndSizeFactor - 1f) * t);
        var end = EndColor ?? StartColor with { A = 0f };
        color = Rgba.Lerp(StartColor, end, t);
    }

    // The store and the random numbers are made with the effect, so that its first play, in the middle of the
    // action, makes nothing.
    protected override void Awake()
    {
        _store ??= new ParticleStore(_maxParticles);
        _random ??= new Random(Engine?.Random.Next() ?? 0);
        if (PlayOnAwake && Engine is not null) PlaySelf();
    }

    protected override void Update() => Simulate(World.Time.DeltaTime);

    /// <summary>Advances the particles and the emission by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (_store is null || dt <= 0f) return;
        _store.Simulate(dt, new Vector3(0, -StandardGravity * GravityModifier, 0), Damping);
        if (!_emitting) return;
        _playTime += dt;
        if (EmissionRate > 0f)
        {
            _emitDebt += EmissionRate * dt;
            while (_emitDebt >= 1f)
            {
                _emitDebt -= 1f;
                EmitOne();
            }
        }
        if (_playTime >= Duration)
        {
            if (Loop)
            {
                _playTime -= Duration;
                for (int i = 0; i < Burst; i++) EmitOne();
            }
            else
            {
                _emitting = false;
            }
        }
    }

    private void PlaySelf()
    {
        _store ??= new ParticleStore(_maxParticles);
        _random ??= new Random(Engine?.Random.Next() ?? 0);
        _emitting = true;
        _playTime = 0f;
        _emitDebt = 0f;
        for (int i = 0; i < Burst; i++) EmitOne();
    }

    private void EmitOne()
    {
        var r = _random!;
        var t = Transform;
        var dir = Vector3.Transform(RandomInCone(r, SpreadAngle), t.Rotation);
        var start = t.Position + (StartRadius > 0f ? dir * (StartRadius * (float)r.NextDouble()) : Vector3.Zero);
        float speed = StartSpeed * (1f + SpeedJitter * ((float)r.NextDouble() * 2f - 1f));
        float life = StartLifetime * (1f + LifetimeJitter * ((float)r.NextDouble() * 2f - 1f));
        _store!.Emit(start, dir * speed, life);
    }

    /// <summary>A unit vector within <paramref name="halfAngle"/> degrees of +y, spread evenly over the cap.</summary>
    private static Vector3 RandomInCone(Random r, float halfAngle)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngle, 0f, 180f) * MathUtil.Deg2Rad);
        float y = 1f - (float)r.NextDouble() * (1f - cosMax);
        float ring = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        float a = (float)r.NextDouble() * 2f * MathF.PI;
        return new Vector3(ring * MathF.Cos(a), y, ring * MathF.Sin(a));
    }
}
