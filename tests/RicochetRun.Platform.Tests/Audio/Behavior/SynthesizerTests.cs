/*
 * Renders patches to plain sample arrays and checks them by measurement: pitch from zero
 * crossings, level from peak or RMS, and silence sample by sample. Most tests set PeakDb to null
 * so that levels can be judged as rendered, and one gives a peak to check that it is met. The last
 * test places a note near the end of a loop and looks for its tail at the start.
 */
using RicochetRun.Platform.Audio.Synthesis;
using static RicochetRun.Platform.Tests.Audio.AudioFixture;

namespace RicochetRun.Platform.Tests.Audio.Behavior;

public class SynthesizerTests
{
    /// <summary>Frequency from the zero crossings between two times: two crossings a period for every wave here.</summary>
    private static float Frequency(float[] s, float from, float to)
    {
        int a = (int)(from * Rate), b = (int)(to * Rate), crossings = 0;
        // A sample of exactly zero counts as positive, so a wave that touches zero between two
        // signs is counted once.
        for (int i = a + 1; i < b; i++) if ((s[i - 1] < 0f) != (s[i] < 0f)) crossings++;
        return crossings / 2f / (to - from);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    public void ASweep_StartsAtItsFrequency_AndEndsAtItsEndFrequency(Waveform wave)
    {
        var tone = new Tone { Wave = wave, Frequency = 400f, EndFrequency = 800f, Duration = 0.5f, Hold = 0.45f };
        var s = Synthesizer.Render(new Patch(tone), Rate);

        // An exponential sweep over half a second: 400 × 2^(t / 0.5) averages 411 Hz over its first 40 ms and 757 Hz over 0.44–0.48 s.
        Assert.Equal(411f, Frequency(s, 0f, 0.04f), 411f * 0.05f);
        Assert.Equal(757f, Frequency(s, 0.44f, 0.48f), 757f * 0.05f);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.5f)]
    [InlineData(0.8f)]
    public void APulseOfAnyWidth_IsCentredOnZero(float width)
    {
        // 441 Hz: a whole number of periods in 0.2 s.
        var tone = new Tone { Wave = Waveform.Square, PulseWidth = width, Frequency = 441f, Duration = 0.3f, Hold = 0.3f };
        var s = Synthesizer.Render(new Patch(tone) { PeakDb = null }, Rate);

        // A pulse swinging between -1 and 1 at width 0.3 would average 0.3 - 0.7 = -0.4, so the
        // bound fails unless the offset is taken out.
        Assert.InRange(s.AsSpan((int)(0.05f * Rate), (int)(0.2f * Rate)).ToArray().Average(), -0.01f, 0.01f);
    }

    [Fact]
    public void APatch_PeaksAtItsLevel_IsSilentBeforeItsFirstTone_AndEndsOnZero()
    {
        var patch = new Patch(
            new Tone { Frequency = 300f, Start = 0.05f, Duration = 0.1f },
            new Tone { Wave = Waveform.Square, Frequency = 900f, Start = 0.1f, Duration = 0.08f, Gain = 0.5f }) { PeakDb = -12f };
        var s = Synthesizer.Render(patch, Rate);

        // The length runs to the end of the tone that finishes last: the second, at 0.1 + 0.08 =
        // 0.18 s, not the first at 0.15 s.
        Assert.Equal((int)MathF.Ceiling(0.18f * Rate), s.Length);
        Assert.Equal(MathF.Pow(10f, -12f / 20f), Peak(s), 4);
        Assert.All(s.AsSpan(0, (int)(0.05f * Rate)).ToArray(), x => Assert.Equal(0f, x));
        Assert.Equal(0f, s[^1]);
        // The end fade leaves no step: the last millisecond is far quieter than the tone.
        Assert.True(Peak(s.AsSpan(s.Length - Rate / 1000)) < 0.01f * Peak(s));
    }

    [Fact]
    public void Noise_FollowsItsSeed()
    {
        var noise = new Tone { Wave = Waveform.Noise, Duration = 0.1f, Hold = 0.1f };
        float[] Render(int seed) => Synthesizer.Render(new Patch(noise) { Seed = seed, PeakDb = null }, Rate);

        var a = Render(3);
        Assert.Equal(a, Render(3));
        Assert.NotEqual(a, Render(4));
        // Noise spread evenly over -1 to 1 has a mean of 0 and an RMS of about 0.58, the middle of
        // the range below.
        Assert.InRange(a.Average(), -0.05f, 0.05f);
        Assert.InRange(Rms(a), 0.4f, 0.7f);
    }

    /// <summary>
    /// With the cutoff at 1000 Hz, 200 Hz lies at a fifth of it and 8000 Hz at eight times it. The
    /// limits bound the filtered level over the plain one: near 1 passes, near 0 stops.
    /// </summary>
    [Theory]
    [InlineData(FilterKind.LowPass, 200f, 0.9f, 1.1f)]
    [InlineData(FilterKind.LowPass, 8000f, 0f, 0.05f)]
    [InlineData(FilterKind.HighPass, 200f, 0f, 0.06f)]
    [InlineData(FilterKind.HighPass, 8000f, 0.9f, 1.1f)]
    [InlineData(FilterKind.BandPass, 1000f, 0.9f, 1.1f)]
    [InlineData(FilterKind.BandPass, 8000f, 0f, 0.2f)]
    public void AFilter_PassesOrStopsASineByWhereItStandsFromTheCutoff(FilterKind kind, float hz, float min, float max)
    {
        var tone = new Tone { Frequency = hz, Duration = 0.3f, Hold = 0.3f };
        var filtered = Synthesizer.Render(new Patch(tone with { Filter = kind, Cutoff = 1000f, Q = 1f }) { PeakDb = null }, Rate);
        var plain = Synthesizer.Render(new Patch(tone) { PeakDb = null }, Rate);

        // Dividing by the unfiltered tone cancels its own level, and starting at 0.1 s leaves out
        // the filter's settling.
        Assert.InRange(Rms(filtered, 0.1f, 0.25f) / Rms(plain, 0.1f, 0.25f), min, max);
    }

    [Fact]
    public void ALoop_CarriesANoteRingingPastItsEndOnAtItsStart()
    {
        var loop = new LoopBuilder(Rate, 1.0);
        // Starting at 0.9 s and lasting 0.3 s, the note has 0.1 s before the loop's end and 0.2 s
        // that must wrap to its start.
        loop.Add(new Patch(new Tone { Frequency = 500f, Duration = 0.3f, Hold = 0.3f }) { PeakDb = null }, 0.9);
        var s = loop.Build(-18f);

        Assert.Equal(Rate, s.Length);
        Assert.Equal(MathF.Pow(10f, -18f / 20f), Peak(s), 4);
        Assert.True(Rms(s, 0f, 0.15f) > 0.05f, "the tail did not wrap to the start");
        // The second argument is a length, so this covers 0.25 to 0.85 s, between the wrapped tail
        // and the note's start.
        Assert.Equal(0f, Peak(s.AsSpan((int)(0.25f * Rate), (int)(0.6f * Rate))));
        Assert.True(Rms(s, 0.92f, 1f) > 0.05f);
    }
}
