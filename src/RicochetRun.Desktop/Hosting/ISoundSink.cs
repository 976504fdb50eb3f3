using RicochetRun.Platform;

namespace RicochetRun.Desktop.Hosting;

/// <summary>
/// Where the mix of each frame goes: the window's audio device, or a WAV file for <c>--audio-out</c>. The loop calls
/// it once a frame, after the engine's frame, with the frame's time, so that the sound keeps step with the frames.
/// </summary>
public interface ISoundSink
{
    void AfterFrame(Engine engine, float deltaTime);
}
