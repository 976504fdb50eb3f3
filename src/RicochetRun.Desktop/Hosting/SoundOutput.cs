using RicochetRun.Platform;
using RicochetRun.Platform.Audio;

namespace RicochetRun.Desktop.Hosting;

/// <summary>
/// The host's side of the sound: after each frame it has the engine mix that frame's block and hand it to the
/// outputs, the window's audio device and the <c>--audio-out</c> file. Headless and windowed runs mix alike.
/// </summary>
public sealed class SoundOutput : ISoundSink
{
    private readonly AudioModule _audio;
    private bool _warmed;

    private SoundOutput(AudioModule audio)
    {
        _audio = audio;
        // The loop mixes after the frame instead; both are the same moment, after the frame's destruction.
        audio.MixesAtEndOfFrame = false;
    }

    /// <summary>
    /// The sound of <paramref name="engine"/> with the file the command line asks for; null, with a one-line
    /// reason, when that file cannot be created.
    /// </summary>
    /// <param name="engine">The engine, with the game's sound attached.</param>
    /// <param name="options">The command line's choices.</param>
    /// <param name="waitForSounds">
    /// True for a run that must sound the same every time (headless); false lets the first frames of a window run
    /// go ahead, silent, while the game's sounds are still being made.
    /// </param>
    /// <param name="error">Why the file cannot be written.</param>
    public static SoundOutput? Create(Engine engine, GameOptions options, bool waitForSounds, out string? error)
    {
        error = null;
        if (AudioModule.Of(engine) is not { } audio)
        {
            if (options.AudioOut is not null) error = "--audio-out: this run has no sound to write.";
            return null;
        }
        audio.WaitsForBank = waitForSounds;
        var output = new SoundOutput(audio);
        if (options.AudioOut is not string path) return output;
        try
        {
            var file = WavFileSink.Create(path, audio.SampleRate);
            audio.AddSink(file);
            engine.Log.Info($"Writing the sound to {file.Path}");
            return output;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"--audio-out: {path} cannot be written ({e.Message}).";
            return null;
        }
    }

    public int SampleRate => _audio.SampleRate;

    /// <summary>Adds the sound device; the engine disposes it when it quits.</summary>
    public void AddDevice(IAudioSink device) => _audio.AddSink(device);

    public void AfterFrame(Engine engine, float deltaTime)
    {
        // Made after the first frame is shown, not before: rendering the sounds is a burst of garbage whose
        // collections would otherwise hold up the first picture.
        if (!_warmed && !_audio.WaitsForBank)
        {
            _warmed = true;
            GameSounds.Warm();
        }
        _audio.MixFrame();
    }
}
