namespace RicochetRun.Platform.Audio.Synthesis;

/// <summary>The filter a <see cref="Tone"/> passes through (a two-pole biquad).</summary>
public enum FilterKind
{
    None,
    LowPass,
    HighPass,

    /// <summary>A band around the cutoff, its peak at unity gain.</summary>
    BandPass,
}
