namespace RicochetRun.Platform.Audio;

/// <summary>A sound's place in its <see cref="SoundBank"/>; <see cref="None"/> names no sound.</summary>
public readonly record struct SoundId(int Index)
{
    public static readonly SoundId None = new(-1);

    public bool IsValid => Index >= 0;
}
