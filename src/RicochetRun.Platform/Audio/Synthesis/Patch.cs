namespace RicochetRun.Platform.Audio.Synthesis;

/// <summary>
/// A recipe for one sound: tones rendered together by <see cref="Synthesizer"/>, then scaled so that their
/// loudest sample sits at <see cref="PeakDb"/>.
/// </summary>
public sealed record Patch
{
    public Patch(params Tone[] tones)
    {
        ArgumentNullException.ThrowIfNull(tones);
        Tones = tones;
    }

    public IReadOnlyList<Tone> Tones { get; init; }

    /// <summary>Level of the loudest sample in dB of full scale; null leaves the levels as the tones give them.</summary>
    public float? PeakDb { get; init; } = -12f;

    /// <summary>Seed of the noise of every noise tone: the same patch and seed render the same samples.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Seconds from the start of the first tone to the end of the last.</summary>
    public float Duration
    {
        get
        {
            float end = 0f;
            foreach (var t in Tones) end = MathF.Max(end, t.End);
            return end;
        }
    }
}
