using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Audio.Internal;

/// <summary>One slot of the mixer: a sound being read, where, how fast and how loud.</summary>
internal struct Voice
{
    /// <summary>Index of the sound in the bank; negative for a free slot.</summary>
    public int Sound;

    public double Position;

    /// <summary>Samples of the sound read per sample of output (the play's pitch).</summary>
    public double Rate;

    public float Gain;

    /// <summary>The object whose end ends this voice; null for a sound that outlives whatever started it.</summary>
    public EngineObject? Owner;

    /// <summary>Mixer position (in samples) at which the voice started.</summary>
    public long StartedAt;

    /// <summary>Raised at every play into this slot, so that a stale <see cref="SoundHandle"/> no longer matches.</summary>
    public int Generation;

    /// <summary>1 while sounding; falls to 0 once released.</summary>
    public float Fade;

    public bool Releasing;

    public readonly bool IsFree => Sound < 0;

    /// <summary>Taking part in the voice limit: playing and not on its way out.</summary>
    public readonly bool IsLive => Sound >= 0 && !Releasing;
}
