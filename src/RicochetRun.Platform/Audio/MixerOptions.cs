namespace RicochetRun.Platform.Audio;

/// <summary>How an <see cref="AudioMixer"/> is set up.</summary>
public sealed class MixerOptions
{
    /// <summary>Effects sounding at once; the music's voices come on top.</summary>
    public int MaxVoices { get; init; } = 24;

    /// <summary>The master limiter holds every sample at or below this level (dB of full scale).</summary>
    public float CeilingDb { get; init; } = -1f;

    /// <summary>How far the music goes down while a ducking sound plays.</summary>
    public float DuckDb { get; init; } = -6f;

    public float DuckAttackSeconds { get; init; } = 0.03f;

    /// <summary>Seconds the music takes to come back up after the last ducking sound.</summary>
    public float DuckRecoverySeconds { get; init; } = 0.5f;

    /// <summary>Seconds one music loop takes to cross-fade into the next.</summary>
    public float MusicFadeSeconds { get; init; } = 0.75f;

    /// <summary>Seconds a stopped, replaced or orphaned voice takes to fade out (a cut would click).</summary>
    public float ReleaseSeconds { get; init; } = 0.006f;

    /// <summary>Seconds a volume change takes to reach its new level (a jump would click).</summary>
    public float VolumeRampSeconds { get; init; } = 0.02f;
}
