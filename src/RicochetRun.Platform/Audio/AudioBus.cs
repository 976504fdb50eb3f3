namespace RicochetRun.Platform.Audio;

/// <summary>The two groups the mixer sums and scales apart: effects and music.</summary>
public enum AudioBus
{
    Effects,
    Music,
}
