/*
 * Drives the audio module inside a running engine and reads the result from the samples that reach
 * a capturing sink. Start builds an engine with one empty scene, attaches the module and sink, and
 * runs a first frame, so a test begins with one frame of output already captured. From there each
 * RunFrame appends one more frame of mixed samples, and the assertions look at the newest of them
 * or at the mixer's voices. The preferences test starts a second engine on the same temporary
 * directory to show that the settings come back from disk.
 */
using RicochetRun.Platform.Audio;
using RicochetRun.Platform.Input;
using RicochetRun.Platform.Logging;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Scenes;
using RicochetRun.Platform.Storage;
using static RicochetRun.Platform.Tests.Audio.AudioFixture;

namespace RicochetRun.Platform.Tests.Audio.Behavior;

public sealed class AudioModuleTests : IDisposable
{
    private const float Frame = 1f / 60f;
    /// <summary>
    /// 44100 / 60 is exactly 735, so frames of 1/60 s leave no fraction of a sample to carry and
    /// counts can be compared for equality.
    /// </summary>
    private const int SamplesPerFrame = Rate / 60;

    private readonly RicochetRun.Tests.TempDirectory _dir = new("ricochet-audio");

    public void Dispose() => _dir.Dispose();

    private static SoundBank Bank()
    {
        var bank = new SoundBank(Rate);
        bank.Add(new Sound("hum", Sine(0.2f, 2f, 300f)));
        bank.Add(new Sound("drone", Sine(0.2f, 2f, 800f)));
        return bank;
    }

    private static (Engine Engine, AudioModule Audio, CaptureSink Out) Start(DataDirectory? dir = null, SoundBank? bank = null)
    {
        var engine = new Engine(new EngineOptions { Scenes = new SceneBuildList([new SceneDefinition("empty", _ => { })]), DataDirectory = dir });
        var audio = new AudioModule(bank ?? Bank()) { MuteKey = Key.M };
        engine.AddModule(audio);
        var output = new CaptureSink();
        audio.AddSink(output);
        engine.Start();
        engine.RunFrame(Frame);
        return (engine, audio, output);
    }

    /// <summary>
    /// Needs at least one captured frame, because a shorter list would give GetRange a negative
    /// start.
    /// </summary>
    private static float LastFrameRms(CaptureSink output) =>
        Rms(output.Samples.GetRange(output.Samples.Count - SamplesPerFrame, SamplesPerFrame).ToArray());

    // A click while paused, or the mute, decides whether a sound plays; neither may change what the game does next.
    [Fact]
    public void PlayingSounds_LeavesTheGamesRandomSourceWhereItWas()
    {
        static SoundBank Varied()
        {
            var bank = new SoundBank(Rate);
            bank.Add(new Sound("pop", Sine(0.2f, 0.05f, 600f)) { PitchVariation = 0.04f, VolumeVariationDb = 2f });
            return bank;
        }
        // Both engines get the same bank and the same number of frames; the fifty plays are the
        // only difference. Pitch and volume variation need random numbers, so drawing them from
        // the engine's own source would move its next value.
        var (quiet, _, _) = Start(bank: Varied());
        var (noisy, audio, _) = Start(bank: Varied());
        for (int i = 0; i < 50; i++) audio.Play("pop");
        noisy.RunFrame(Frame);
        quiet.RunFrame(Frame);

        Assert.Equal(quiet.Random.Next(), noisy.Random.Next());
        quiet.Quit();
        noisy.Quit();
    }

    [Fact]
    public void EveryFrame_MixesItsShare_AndASoundPlayedInFrameN_StartsAtFrameNsFirstSample()
    {
        var (engine, audio, output) = Start();
        engine.RunFrame(Frame);
        audio.Play("hum");
        engine.RunFrame(Frame);

        // Frame 3 mixed samples 2 × 735 to 3 × 735; the hum starts at the first of them.
        Assert.Equal(3 * SamplesPerFrame, output.Samples.Count);
        // FindIndex gives -1 when nothing sounded, which the range below rejects too. The range
        // allows 176 samples (4 ms) of delay after frame 3 begins.
        int first = output.Samples.FindIndex(s => s != 0f);
        Assert.InRange(first, 2 * SamplesPerFrame, 2 * SamplesPerFrame + Rate / 250);

        engine.Quit();
        Assert.True(output.Disposed);
    }

    [Fact]
    public void ASoundOfAnObjectEndsWhenTheObjectIsDestroyed_WhileOneMeantToOutliveItPlaysOn()
    {
        var (engine, audio, output) = Start();
        var shooter = new SceneObject("shooter");
        var tied = audio.Play("hum", shooter);
        var free = audio.Play("drone");
        engine.RunFrame(Frame);
        Assert.True(audio.Mixer.IsPlaying(tied) && audio.Mixer.IsPlaying(free));
        // Two sines of amplitude 0.2 at different pitches have a joint RMS near 0.2, while one
        // alone gives about 0.141, so 0.18 tells both from one.
        Assert.True(LastFrameRms(output) > 0.18f, "both should sound");

        engine.Destroy(shooter);
        engine.RunFrame(Frame);
        // A second frame leaves the one in which the sound ends out of the measurement, which
        // covers the last frame only.
        engine.RunFrame(Frame);

        Assert.False(audio.Mixer.IsPlaying(tied));
        Assert.True(audio.Mixer.IsPlaying(free));
        Assert.Equal(0.2f / MathF.Sqrt(2f), LastFrameRms(output), 2);
    }

    [Fact]
    public void Settings_AreKeptInThePreferences_AppliedAtOnce_AndTheMuteKeyTogglesThem()
    {
        var (engine, audio, output) = Start(_dir.Data);
        audio.Play("hum");
        audio.Settings.SoundVolume = 40;
        // Out of range on purpose: 250 is held at 100, both here and when the settings are read
        // back.
        audio.Settings.MusicVolume = 250;
        Assert.Equal(0.4f, audio.Mixer.EffectsVolume);
        Assert.Equal(100, audio.Settings.MusicVolume);
        engine.RunFrame(Frame);
        engine.RunFrame(Frame);
        Assert.Equal(0.4f * 0.2f / MathF.Sqrt(2f), LastFrameRms(output), 3);

        var m = new InputSnapshot();
        m.PressKey(Key.M);
        engine.RunFrame(Frame, m);
        // The mute ramps down over a few milliseconds rather than clicking; a frame later it is silence.
        engine.RunFrame(Frame, new InputSnapshot());
        engine.RunFrame(Frame, new InputSnapshot());
        Assert.True(audio.Settings.Muted);
        Assert.All(output.Samples.GetRange(output.Samples.Count - SamplesPerFrame, SamplesPerFrame), s => Assert.Equal(0f, s));
        engine.Quit();

        var (again, reread, _) = Start(_dir.Data);
        Assert.Equal((40, 100, true), (reread.Settings.SoundVolume, reread.Settings.MusicVolume, reread.Settings.Muted));
        Assert.True(reread.Mixer.Muted);
        // The mute came from disk, so this first press must turn it off rather than on.
        var press = new InputSnapshot();
        press.PressKey(Key.M);
        again.RunFrame(Frame, press);
        Assert.False(reread.Settings.Muted);
        again.Quit();
    }

    [Fact]
    public void AnUnknownName_PlaysNothing_AndIsWarnedAboutOnce()
    {
        var log = new MemoryLogSink();
        var (engine, audio, _) = Start();
        engine.Log.AddSink(log);

        Assert.True(audio.Play("no such sound").IsNone);
        Assert.True(audio.Play("no such sound").IsNone);

        Assert.Single(log.Messages(LogLevel.Warning), w => w.Contains("no such sound", StringComparison.Ordinal));
    }
}
