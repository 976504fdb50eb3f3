namespace RicochetRun.Platform.Audio.Synthesis;

/// <summary>
/// Lays patches out on a loop of fixed length (a piece of music) and renders it. A patch that rings past the
/// end of the loop carries on from its start, so that the loop repeats without a seam.
/// </summary>
/// <remarks>
/// The patches are rendered on several threads, each into its own buffer, and summed in the order they were
/// added: the loop comes out the same on any machine and at any thread count.
/// </remarks>
public sealed class LoopBuilder
{
    private readonly int _sampleRate;
    private readonly int _length;
    private readonly List<(Patch Patch, int At, float Gain)> _parts = [];

    public LoopBuilder(int sampleRate, double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        _sampleRate = sampleRate;
        _length = (int)Math.Round(seconds * sampleRate);
    }

    /// <summary>Threads the rendering may use; by default half the machine's, so that a frame thread keeps its own.</summary>
    public int MaxThreads { get; init; } = Math.Max(1, Environment.ProcessorCount / 2);

    /// <summary>Samples in the loop.</summary>
    public int Length => _length;

    /// <summary>Places <paramref name="patch"/> (at its own levels if its <see cref="Patch.PeakDb"/> is null) at <paramref name="atSeconds"/>.</summary>
    public void Add(Patch patch, double atSeconds, float gain = 1f)
    {
        ArgumentNullException.ThrowIfNull(patch);
        int at = (int)(Math.Round(atSeconds * _sampleRate) % _length);
        if (at < 0) at += _length;
        _parts.Add((patch, at, gain));
    }

    /// <summary>The loop's samples, scaled so that the loudest sits at <paramref name="peakDb"/>.</summary>
    public float[] Build(float peakDb)
    {
        var rendered = new float[_parts.Count][];
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = MaxThreads };
        Parallel.For(0, _parts.Count, parallel, i => rendered[i] = Synthesizer.Render(_parts[i].Patch, _sampleRate));
        var loop = new float[_length];
        for (int p = 0; p < _parts.Count; p++)
        {
            var part = rendered[p];
            float gain = _parts[p].Gain;
            for (int i = 0, j = _parts[p].At; i < part.Length; i++)
            {
                loop[j] += part[i] * gain;
                if (++j == _length) j = 0;
            }
        }
        Synthesizer.ScaleToPeak(loop, Synthesizer.DecibelsToGain(peakDb));
        return loop;
    }
}
