namespace RicochetRun.Platform.Audio;

/// <summary>
/// A sound the mixer can play: mono samples at the bank's rate and how it behaves when played.
/// </summary>
public sealed class Sound
{
    public Sound(string name, float[] samples)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length < 2) throw new ArgumentException("A sound needs at least two samples.", nameof(samples));
        Name = name;
        Samples = samples;
    }

    public string Name { get; }

    /// <summary>The samples; the mixer reads them and never writes.</summary>
    public float[] Samples { get; }

    public AudioBus Bus { get; init; } = AudioBus.Effects;

    /// <summary>Linear level of every play, before the play's own volume.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>Seconds after a play during which another play of this sound is dropped.</summary>
    public float Cooldown { get; init; }

    /// <summary>Voices this sound may hold at once; a play beyond them fades out its oldest voice to take its place.</summary>
    public int MaxVoices { get; init; } = 4;

    /// <summary>When every voice is busy, a play takes the voice of a sound with a lower (or the same) priority.</summary>
    public int Priority { get; init; }

    /// <summary>While it plays, the music is ducked.</summary>
    public bool Ducks { get; init; }

    /// <summary>Each play's pitch varies by up to this fraction either way (0.04 is ±4%).</summary>
    public float PitchVariation { get; init; }

    /// <summary>Each play's level varies by up to this many decibels either way.</summary>
    public float VolumeVariationDb { get; init; }
}
