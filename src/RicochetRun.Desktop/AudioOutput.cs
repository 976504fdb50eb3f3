using RicochetRun.Platform;
using RicochetRun.Platform.Audio;

namespace RicochetRun.Desktop;

/// <summary>What both hosts do with the sound the command line asks for.</summary>
public static class AudioOutput
{
    /// <summary>Adds the <c>--audio-out</c> file to the engine's sound; false, with a one-line reason, when it cannot be created.</summary>
    public static bool TryAddFile(Engine engine, GameOptions options, out string? error)
    {
        error = null;
        if (options.AudioOut is not string path) return true;
        if (AudioModule.Of(engine) is not { } audio)
        {
            error = "--audio-out: this run has no sound to write.";
            return false;
        }
        try
        {
            var sink = WavFileSink.Create(path, GameSounds.SampleRate);
            audio.AddSink(sink);
            engine.Log.Info($"Writing the sound to {sink.Path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"--audio-out: {path} cannot be written ({e.Message}).";
            return false;
        }
    }
}
