namespace RicochetRun.Platform.Audio;

/// <summary>Where the mixed samples of each frame go: a sound device, a file. Disposed when the engine quits.</summary>
public interface IAudioSink : IDisposable
{
    /// <summary>The frame's block of mono samples at <paramref name="sampleRate"/>, in the range −1 to 1.</summary>
    void Write(ReadOnlySpan<float> samples, int sampleRate);
}
