using RicochetRun.Platform.Audio;

namespace RicochetRun.Platform.Tests.Audio;

/// <summary>Sounds made of plain shapes, so that a level or a length read back from the mix says exactly what happened.</summary>
internal static class AudioFixture
{
    public const int Rate = 44100;

    /// <summary>The limiter's ceiling in the mixer's default options, as a linear level.</summary>
    public static readonly float Ceiling = MathF.Pow(10f, new MixerOptions().CeilingDb / 20f);

    /// <summary>A sine of <paramref name="amplitude"/> at 1 kHz lasting <paramref name="seconds"/>.</summary>
    public static float[] Sine(float amplitude, float seconds, float hz = 1000f)
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / Rate);
        return s;
    }

    /// <summary>A constant level: its length and level survive the mixer's interpolation untouched.</summary>
    public static float[] Flat(float level, int samples)
    {
        var s = new float[samples];
        Array.Fill(s, level);
        return s;
    }

    public static float[] Mix(AudioMixer mixer, float seconds)
    {
        var output = new float[(int)(seconds * Rate)];
        mixer.Mix(output);
        return output;
    }

    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (float x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return s.Length == 0 ? 0f : (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>The RMS of the samples between two times in seconds.</summary>
    public static float Rms(float[] s, float from, float to) => Rms(s.AsSpan((int)(from * Rate), (int)((to - from) * Rate)));
}

/// <summary>Keeps every sample the mixer hands out.</summary>
internal sealed class CaptureSink : IAudioSink
{
    public List<float> Samples { get; } = [];

    public bool Disposed { get; private set; }

    public void Write(ReadOnlySpan<float> samples, int sampleRate)
    {
        foreach (float s in samples) Samples.Add(s);
    }

    public void Dispose() => Disposed = true;
}
