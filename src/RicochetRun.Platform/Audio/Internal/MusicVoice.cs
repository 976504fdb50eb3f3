namespace RicochetRun.Platform.Audio.Internal;

/// <summary>A music loop being read: it loops until faded out, and fades in and out by ramps.</summary>
internal struct MusicVoice
{
    public int Sound;
    public double Position;
    public float Gain;
    public float Target;

    /// <summary>Gain change per sample while fading.</summary>
    public float Step;

    public readonly bool IsFree => Sound < 0;
}
