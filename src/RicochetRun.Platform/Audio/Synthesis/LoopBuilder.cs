namespace RicochetRun.Platform.Audio.Synthesis;

/// <summary>
/// Lays patches out on a loop of fixed length (a piece of music) and renders it. A patch that rings past the
/// end of the loop carries on from its start, so that the loop repeats without a seam.
/// </summary>
public sealed class LoopBuilder
{
    private readonly int _sampleRate;
    private readonly float[] _samples;

    public LoopBuilder(int sampleRate, double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(seconds);
        _sampleRate = sampleRate;
        _samples = new float[(int)Math.Round(seconds * sampleRate)];
    }

    public int Length => _samples.Length;

    /// <summary>Renders <paramref name="patch"/> (at its own levels if its <see cref="Patch.PeakDb"/> is null) at <paramref name="atSeconds"/>.</summary>
    public void Add(Patch patch, double atSeconds, float gain = 1f)
    {
        var rendered = Synthesizer.Render(patch, _sampleRate);
        int at = (int)Math.Round(atSeconds * _sampleRate) % _samples.Length;
        if (at < 0) at += _samples.Length;
        for (int i = 0; i < rendered.Length; i++)
        {
            int j = (at + i) % _samples.Length;
            _samples[j] += rendered[i] * gain;
        }
    }

    /// <summary>The loop's samples, scaled so that the loudest sits at <paramref name="peakDb"/>.</summary>
    public float[] Build(float peakDb)
    {
        var copy = (float[])_samples.Clone();
        Synthesizer.ScaleToPeak(copy, Synthesizer.DecibelsToGain(peakDb));
        return copy;
    }
}
