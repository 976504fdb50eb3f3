namespace RicochetRun.Platform.Audio.Synthesis;

/// <summary>
/// One layer of a synthesised sound: an oscillator (or noise) with a pitch sweep, an envelope and a filter,
/// placed at <see cref="Start"/> within its <see cref="Patch"/>.
/// </summary>
/// <remarks>
/// The envelope rises linearly over <see cref="Attack"/>, stays at full level for <see cref="Hold"/>, then falls
/// exponentially to <see cref="DecayFloorDb"/> at the end of <see cref="Duration"/>; the last two milliseconds
/// fade to zero so that no tone ends on a step. Sweeps of pitch and cutoff are exponential (even in musical
/// intervals) over <see cref="SweepTime"/>, or over the whole tone when it is zero.
/// </remarks>
public sealed record Tone
{
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Starting frequency in hertz.</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>The frequency the sweep ends on; null keeps <see cref="Frequency"/>.</summary>
    public float? EndFrequency { get; init; }

    /// <summary>Seconds the pitch and cutoff sweeps take; 0 sweeps over the whole <see cref="Duration"/>.</summary>
    public float SweepTime { get; init; }

    /// <summary>Seconds from the start of the patch to the start of this tone.</summary>
    public float Start { get; init; }

    /// <summary>Seconds the tone lasts, envelope included.</summary>
    public float Duration { get; init; } = 0.1f;

    public float Attack { get; init; } = 0.002f;

    public float Hold { get; init; }

    /// <summary>Level the decay reaches at the end of the tone, in dB below full.</summary>
    public float DecayFloorDb { get; init; } = -60f;

    /// <summary>Linear level of this tone within its patch.</summary>
    public float Gain { get; init; } = 1f;

    /// <summary>A second oscillator this many cents above the first (0: none); the two share the gain.</summary>
    public float DetuneCents { get; init; }

    /// <summary>Depth of the vibrato in semitones either way (0: none).</summary>
    public float VibratoDepth { get; init; }

    public float VibratoRate { get; init; } = 5.5f;

    /// <summary>Fraction of a square wave's period spent high.</summary>
    public float PulseWidth { get; init; } = 0.5f;

    public FilterKind Filter { get; init; }

    /// <summary>Cutoff (or centre) of the filter in hertz.</summary>
    public float Cutoff { get; init; } = 1000f;

    /// <summary>Where the cutoff sweep ends; null keeps <see cref="Cutoff"/>.</summary>
    public float? EndCutoff { get; init; }

    /// <summary>Quality of the filter; 0.707 is flat, higher rings at the cutoff.</summary>
    public float Q { get; init; } = 0.707f;

    /// <summary>Seconds from the start of the patch to the end of this tone.</summary>
    public float End => Start + Duration;
}
