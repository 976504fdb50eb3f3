using NAudio.Dsp;

namespace RicochetRun.Platform.Audio.Synthesis;

/// <summary>
/// Renders a <see cref="Patch"/> into mono samples, once, ahead of play: the mixer only ever reads buffers.
/// The same patch, seed and sample rate always give the same samples.
/// </summary>
public static class Synthesizer
{
    /// <summary>The fade that ends every tone, so that none stops on a step.</summary>
    public const float EndFadeSeconds = 0.002f;

    // Filters are retuned this often during a cutoff sweep: often enough to be smooth, rarely enough to be cheap.
    private const int FilterRetuneSamples = 16;
    private const int VibratoUpdateSamples = 16;

    /// <summary>The patch's samples at <paramref name="sampleRate"/>, scaled to its <see cref="Patch.PeakDb"/>.</summary>
    public static float[] Render(Patch patch, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(patch);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        var output = new float[(int)MathF.Ceiling(patch.Duration * sampleRate)];
        for (int i = 0; i < patch.Tones.Count; i++) RenderTone(patch.Tones[i], sampleRate, NoiseSeed(patch.Seed, i), output);
        if (patch.PeakDb is float peakDb) ScaleToPeak(output, DecibelsToGain(peakDb));
        return output;
    }

    public static float DecibelsToGain(float db) => MathF.Pow(10f, db / 20f);

    public static float GainToDecibels(float gain) => 20f * MathF.Log10(gain);

    /// <summary>Scales <paramref name="samples"/> so that the loudest has magnitude <paramref name="peak"/>; silence stays silent.</summary>
    public static void ScaleToPeak(Span<float> samples, float peak)
    {
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        float k = peak / max;
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    private static uint NoiseSeed(int patchSeed, int toneIndex)
    {
        // A zero state would make xorshift emit zeros for ever.
        uint s = unchecked((uint)patchSeed * 2654435761u ^ (uint)(toneIndex + 1) * 40503u);
        return s == 0 ? 0x9E3779B9u : s;
    }

    private static void RenderTone(Tone tone, int sampleRate, uint noiseState, float[] output)
    {
        int start = (int)MathF.Round(tone.Start * sampleRate);
        int n = Math.Min((int)MathF.Round(tone.Duration * sampleRate), output.Length - start);
        if (n <= 0 || tone.Gain == 0f) return;

        float rate = sampleRate;
        float nyquistGuard = 0.45f * rate;
        float sweep = tone.SweepTime > 0f ? tone.SweepTime : tone.Duration;
        float f0 = Math.Clamp(tone.Frequency, 1f, nyquistGuard);
        float f1 = Math.Clamp(tone.EndFrequency ?? tone.Frequency, 1f, nyquistGuard);
        float c0 = Math.Clamp(tone.Cutoff, 20f, nyquistGuard);
        float c1 = Math.Clamp(tone.EndCutoff ?? tone.Cutoff, 20f, nyquistGuard);
        float detune = tone.DetuneCents == 0f ? 0f : MathF.Pow(2f, tone.DetuneCents / 1200f);
        float oscGain = detune == 0f ? 1f : 0.5f;

        int attackN = Math.Max(1, (int)(tone.Attack * rate));
        int holdEnd = attackN + (int)(tone.Hold * rate);
        int decayN = Math.Max(1, n - holdEnd);
        float decayPerSample = MathF.Pow(10f, tone.DecayFloorDb / 20f / decayN);
        int fadeN = Math.Max(1, (int)(EndFadeSeconds * rate));
        float decay = 1f;

        var filter = CreateFilter(tone.Filter, rate, c0, tone.Q);
        // Sweeps are exponential, so each sample multiplies by a fixed ratio until the sweep's end.
        int sweepN = Math.Max(1, (int)(sweep * rate));
        float fStep = f0 == f1 ? 1f : MathF.Pow(f1 / f0, 1f / sweepN);
        float cStep = c0 == c1 ? 1f : MathF.Pow(c1 / c0, (float)FilterRetuneSamples / sweepN);
        float vibratoK = tone.VibratoDepth * MathF.Log(2f) / 12f;
        float vibratoW = 2f * MathF.PI * tone.VibratoRate / rate;
        float f = f0, cutoff = c0, vibrato = 1f;
        double phase = 0, phase2 = 0;
        for (int i = 0; i < n; i++)
        {
            // A vibrato of a few hertz needs no new value every sample.
            if (vibratoK != 0f && i % VibratoUpdateSamples == 0) vibrato = MathF.Exp(vibratoK * MathF.Sin(vibratoW * i));
            float fi = f * vibrato;
            if (i < sweepN) f *= fStep;
            double dt = fi / rate;

            float x;
            if (tone.Wave == Waveform.Noise)
            {
                x = NextNoise(ref noiseState);
            }
            else
            {
                x = Oscillate(tone.Wave, phase, dt, tone.PulseWidth);
                phase = Wrap(phase + dt);
                if (detune != 0f)
                {
                    double dt2 = dt * detune;
                    x += Oscillate(tone.Wave, phase2, dt2, tone.PulseWidth);
                    phase2 = Wrap(phase2 + dt2);
                }
                x *= oscGain;
            }

            if (filter is not null)
            {
                if (cStep != 1f && i % FilterRetuneSamples == 0 && i > 0 && i < sweepN)
                {
                    cutoff *= cStep;
                    Retune(filter, tone.Filter, rate, cutoff, tone.Q);
                }
                x = filter.Transform(x);
            }

            float env;
            if (i < attackN) env = i / (float)attackN;
            else if (i < holdEnd) env = 1f;
            else env = decay *= decayPerSample;
            int left = n - i;
            if (left < fadeN) env *= left / (float)fadeN;
            output[start + i] += x * env * tone.Gain;
        }
    }

    // A table of one period (and one more point, for interpolation): a lookup is far cheaper than a sine, and
    // at this size the error is about −100 dB, under anything 16 bits can carry.
    private const int SineTableSize = 4096;
    private static readonly float[] SineTable = MakeSineTable();

    private static float[] MakeSineTable()
    {
        var table = new float[SineTableSize + 1];
        for (int i = 0; i <= SineTableSize; i++) table[i] = MathF.Sin(2f * MathF.PI * i / SineTableSize);
        return table;
    }

    private static float Sine(double phase)
    {
        double x = phase * SineTableSize;
        int i = (int)x;
        float frac = (float)(x - i);
        float a = SineTable[i];
        return a + (SineTable[i + 1] - a) * frac;
    }

    private static double Wrap(double phase) => phase >= 1.0 ? phase - 1.0 : phase;

    private static float Oscillate(Waveform wave, double phase, double dt, float pulseWidth)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return Sine(phase);
            case Waveform.Triangle:
                // Starts at zero and rises, like the sine, so that a tone's onset has no step.
                double p = phase + 0.25;
                if (p >= 1.0) p -= 1.0;
                return (float)(1.0 - 4.0 * Math.Abs(p - 0.5));
            case Waveform.Square:
            {
                double width = Math.Clamp(pulseWidth, 0.05, 0.95);
                double s = phase < width ? 1.0 : -1.0;
                s += PolyBlep(phase, dt);
                double fall = phase - width;
                if (fall < 0) fall += 1.0;
                s -= PolyBlep(fall, dt);
                // A pulse narrower or wider than half its period sits off zero; centred, it keeps no offset that
                // would thump where the envelope starts and stops.
                return (float)(s - (2.0 * width - 1.0));
            }
            case Waveform.Saw:
                return (float)(1.0 - 2.0 * phase + PolyBlep(phase, dt));
            default:
                return 0f;
        }
    }

    // The polynomial band-limited step: rounds off a waveform's jump so that it does not alias into a buzz.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1.0;
        }
        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return t * t + t + t + 1.0;
        }
        return 0;
    }

    private static float NextNoise(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state / (float)uint.MaxValue * 2f - 1f;
    }

    private static BiQuadFilter? CreateFilter(FilterKind kind, float rate, float cutoff, float q) => kind switch
    {
        FilterKind.LowPass => BiQuadFilter.LowPassFilter(rate, cutoff, q),
        FilterKind.HighPass => BiQuadFilter.HighPassFilter(rate, cutoff, q),
        FilterKind.BandPass => BiQuadFilter.BandPassFilterConstantPeakGain(rate, cutoff, q),
        _ => null,
    };

    private static void Retune(BiQuadFilter filter, FilterKind kind, float rate, float cutoff, float q)
    {
        switch (kind)
        {
            case FilterKind.LowPass:
                filter.UpdateLowPassFilter(rate, cutoff, q);
                break;
            case FilterKind.HighPass:
                filter.UpdateHighPassFilter(rate, cutoff, q);
                break;
            case FilterKind.BandPass:
                filter.UpdateBandPassFilter(rate, cutoff, q);
                break;
        }
    }
}
