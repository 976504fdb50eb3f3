namespace RicochetRun.Platform.Audio.Synthesis;

/// <summary>The shape an oscillator of a <see cref="Tone"/> repeats.</summary>
public enum Waveform
{
    Sine,
    Triangle,

    /// <summary>A pulse wave, <see cref="Tone.PulseWidth"/> of its period high; band-limited at its edges.</summary>
    Square,

    /// <summary>A falling ramp, band-limited at its edge.</summary>
    Saw,

    /// <summary>White noise from the patch's seed; the tone's frequency is ignored.</summary>
    Noise,
}
