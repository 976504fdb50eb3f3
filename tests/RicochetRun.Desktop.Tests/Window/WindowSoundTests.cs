using NAudio.Wave;

namespace RicochetRun.Desktop.Tests.Window;

/// <summary>The window's sound when the machine has no audio device to give it.</summary>
public sealed class WindowSoundTests : IDisposable
{
    private readonly RicochetRun.Tests.TempDirectory _temp = new("ricochet-window-sound");

    private string Dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    /// <summary>Runs the program with every sound server the audio library tries pointed at nothing.</summary>
    private ProgramRunner.Result RunWithoutAudioDevice(params string[] args)
    {
        var emptyAlsa = Path.Combine(Dir, "alsa.conf");
        File.WriteAllText(emptyAlsa, "");
        // The tests of this assembly run one at a time, so the child's environment can be set on our own.
        var saved = (Alsa: Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"), Pulse: Environment.GetEnvironmentVariable("PULSE_SERVER"));
        Environment.SetEnvironmentVariable("ALSA_CONFIG_PATH", emptyAlsa);
        Environment.SetEnvironmentVariable("PULSE_SERVER", "unix:" + Path.Combine(Dir, "no-pulse"));
        try
        {
            return ProgramRunner.RunWindowed(args);
        }
        finally
        {
            Environment.SetEnvironmentVariable("ALSA_CONFIG_PATH", saved.Alsa);
            Environment.SetEnvironmentVariable("PULSE_SERVER", saved.Pulse);
        }
    }

    [WindowFact]
    public void WithNoAudioDevice_TheWindowSaysSoInOneLine_PlaysOn_AndStillWritesItsMix()
    {
        var wav = Path.Combine(Dir, "window.wav");
        var run = RunWithoutAudioDevice("--frames", "240", "--data-dir", Path.Combine(Dir, "data"), "--audio-out", wav);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Error}");
        var lines = run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines, l => l.Contains("No audio device", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("INFO No audio device: playing silently.", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Loading scene 1 \"Loading\"", StringComparison.Ordinal));
        Assert.Contains("Quit", run.Error);

        // The device is missing, not the sound: the title music is in the file, one frame's time of it per frame.
        // (The window makes the sounds after its first frame is shown, so the file's first moments may be silent.)
        using var reader = new WaveFileReader(wav);
        var samples = new float[reader.SampleCount];
        var provider = reader.ToSampleProvider();
        Assert.Equal(samples.Length, provider.Read(samples));
        Assert.InRange(reader.TotalTime.TotalSeconds, 1.0, 60.0);
        double rms = Math.Sqrt(samples.TakeLast(reader.WaveFormat.SampleRate).Average(s => (double)s * s));
        Assert.InRange(20 * Math.Log10(rms), -40, -20);
    }
}
