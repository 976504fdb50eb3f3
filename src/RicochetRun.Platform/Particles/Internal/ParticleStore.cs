using System.Numerics;

namespace RicochetRun.Platform.Particles.Internal;

/// <summary>
/// The live particles of one effect in arrays made once at its capacity: emitting takes the next free slot,
/// a dying particle is replaced by the last live one, so the per-frame path never allocates.
/// </summary>
internal sealed class ParticleStore(int capacity)
{
    private readonly Vector3[] _position = new Vector3[capacity];
    private readonly Vector3[] _velocity = new Vector3[capacity];
    private readonly float[] _age = new float[capacity];
    private readonly float[] _lifetime = new float[capacity];

    public int Count { get; private set; }

    public int Capacity => _position.Length;

    /// <summary>Adds a particle; false when the store is full (the particle is dropped).</summary>
    public bool Emit(Vector3 position, Vector3 velocity, float lifetime)
    {
        if (Count == Capacity || !(lifetime > 0f)) return false;
        int i = Count++;
        _position[i] = position;
        _velocity[i] = velocity;
        _age[i] = 0f;
        _lifetime[i] = lifetime;
        return true;
    }

    public void Simulate(float dt, Vector3 acceleration, float damping)
    {
        float keep = damping > 0f ? MathF.Max(0f, 1f - damping * dt) : 1f;
        for (int i = 0; i < Count;)
        {
            _age[i] += dt;
            if (_age[i] >= _lifetime[i])
            {
                Remove(i);
                continue;
            }
            _velocity[i] = (_velocity[i] + acceleration * dt) * keep;
            _position[i] += _velocity[i] * dt;
            i++;
        }
    }

    private void Remove(int i)
    {
        int last = --Count;
        _position[i] = _position[last];
        _velocity[i] = _velocity[last];
        _age[i] = _age[last];
        _lifetime[i] = _lifetime[last];
    }

    public void Clear() => Count = 0;

    public Vector3 Position(int i) => _position[i];

    public Vector3 Velocity(int i) => _velocity[i];

    /// <summary>How far through its life the particle is, 0 to 1.</summary>
    public float Progress(int i) => _age[i] / _lifetime[i];
}
