namespace RicochetRun.Platform.Audio;

/// <summary>
/// One play of a sound, for stopping it or asking whether it still sounds. A handle outlives its voice
/// safely: once the voice is reused for another play, the old handle no longer matches it.
/// </summary>
public readonly record struct SoundHandle(int Voice, int Generation)
{
    /// <summary>The handle of a play that was dropped (cooldown, no voice free, unknown sound).</summary>
    public static readonly SoundHandle None = new(-1, 0);

    public bool IsNone => Voice < 0;
}
