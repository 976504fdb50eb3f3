using NAudio.Wave;
using RicochetRun.Desktop.Hosting;
using RicochetRun.Platform.Audio;
using RicochetRun.Platform.Logging;
using RicochetRun.Platform.Physics;
using RicochetRun.Platform.Storage;

namespace RicochetRun.Desktop.Tests.Behavior;

/// <summary>Headless autoplay runs written with <c>--audio-out</c>, checked against what the game did in each frame.</summary>
public sealed class SoundRunTests : IDisposable
{
    private const int Rate = GameSounds.SampleRate;
    private const int PerFrame = Rate / 60;
    private const short FullScale = short.MaxValue;

    private readonly RicochetRun.Tests.TempDirectory _temp = new("ricochet-sound");

    private string Dir => _temp.Path;

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Watches the game from outside the sound: the frames in which a shooter's bullet appeared and in which a
    /// bullet turned from −z to +z (a reflection); and, from the mixer, every sound's start, for the quiet check.
    /// </summary>
    private sealed class Moments : IFrameHook
    {
        private readonly Dictionary<Bullet, float> _lastVz = [];

        public List<long> Fired { get; } = [];
        public List<long> Reflected { get; } = [];
        public List<long> SoundStarts { get; } = [];

        public void BeforeFrame(GameLoop loop)
        {
            if (loop.Frame == 0) AudioModule.Of(loop.Engine)!.Mixer.Started = (_, at) => SoundStarts.Add(at);
        }

        private readonly HashSet<Bullet> _seen = [];
        private readonly List<Bullet> _gone = [];

        public void AfterDraw(GameLoop loop)
        {
            // Bullets come back out of a pool: one that left play and comes back is a new shot, not the old one.
            _seen.Clear();
            foreach (var bullet in loop.Engine.FindObjectsOfType<Bullet>())
            {
                if (!bullet.InPlay) continue;
                _seen.Add(bullet);
            }
            _gone.Clear();
            foreach (var b in _lastVz.Keys) if (!_seen.Contains(b)) _gone.Add(b);
            foreach (var b in _gone) _lastVz.Remove(b);
            foreach (var bullet in _seen)
            {
                float vz = bullet.GetComponent<Rigidbody>()!.Velocity.Z;
                if (!_lastVz.TryGetValue(bullet, out float before))
                {
                    if (vz < 0f) Fired.Add(loop.Frame);
                }
                else if (before < 0f && vz > 0f)
                {
                    Reflected.Add(loop.Frame);
                }
                _lastVz[bullet] = vz;
            }
        }
    }

    private string DataDir(string name, params (string Key, int Value)[] preferences)
    {
        var dir = new DataDirectory(Path.Combine(Dir, name));
        dir.TryEnsureExists();
        var prefs = new Preferences(dir, new EngineLog());
        foreach (var (key, value) in preferences) prefs.SetInt(key, value);
        return dir.Path;
    }

    private static short[] ReadWav(string path)
    {
        using var reader = new WaveFileReader(path);
        Assert.Equal((Rate, 16, 1), (reader.WaveFormat.SampleRate, reader.WaveFormat.BitsPerSample, reader.WaveFormat.Channels));
        var bytes = new byte[reader.Length];
        reader.ReadExactly(bytes);
        var samples = new short[bytes.Length / 2];
        Buffer.BlockCopy(bytes, 0, samples, 0, bytes.Length);
        return samples;
    }

    private static double Rms(short[] s, long from, int count)
    {
        double sum = 0;
        for (long i = from; i < from + count; i++) sum += (double)s[i] * s[i];
        return Math.Sqrt(sum / count) / FullScale;
    }

    private static double Db(double level) => 20 * Math.Log10(Math.Max(level, 1e-9));

    /// <summary>The first sample of frame <paramref name="frame"/> (counted from 1, as the engine does).</summary>
    private static long FrameStart(long frame) => (frame - 1) * PerFrame;

    [Fact]
    public void AnAutoplayLevel_SoundsAtTheFramesItFiresAndReflects_IsQuietBetween_NeverReachesFullScale_AndRepeatsForItsSeed()
    {
        const int frames = 1200;
        // With the music down, what sounds is the effects alone.
        var data = DataDir("data", (AudioSettings.MusicVolumeKey, 0));
        var wav = Path.Combine(Dir, "level.wav");
        var moments = new Moments();
        var options = new GameOptions { Headless = true, Autoplay = true, Level = 7, Seed = 5, Frames = frames, DataDir = data, AudioOut = wav };

        Assert.Equal(0, HeadlessHost.Run(options, hook: moments));
        var s = ReadWav(wav);

        Assert.Equal(frames * PerFrame, s.Length);
        Assert.True(moments.Fired.Count >= 10 && moments.Reflected.Count >= 5,
            $"the bot's run should fire and reflect: {moments.Fired.Count} shots, {moments.Reflected.Count} reflections");

        // Heard within 60 ms of the frame of every shot and reflection. A shot within the shot sound's cooldown of
        // the one before it is that one's sound (the mixer starts no second voice then): two shooters may fire a
        // frame apart.
        long cooldownFrames = (long)Math.Ceiling(0.04 * 60);
        var heard = moments.Fired.Where((f, i) => i == 0 || f - moments.Fired[i - 1] > cooldownFrames).Concat(moments.Reflected);
        foreach (long frame in heard)
        {
            double level = Db(Rms(s, FrameStart(frame), Rate * 60 / 1000));
            Assert.True(level > -40, $"frame {frame}: {level:F1} dBFS where the game fired or reflected");
        }

        // Where nothing had started for a quarter of a second, the frame before is silent and the frame itself is not:
        // the sound of frame N begins in frame N's block, not a frame early or late.
        int isolated = 0;
        foreach (long frame in moments.Fired.Concat(moments.Reflected))
        {
            long start = FrameStart(frame);
            if (moments.SoundStarts.Any(t => t < start && t >= start - Rate / 4)) continue;
            isolated++;
            Assert.True(Db(Rms(s, start - PerFrame, PerFrame)) < -70, $"frame {frame}: sound in the frame before it");
            Assert.True(Db(Rms(s, start, PerFrame)) > -40, $"frame {frame}: silence in its own frame");
        }
        Assert.True(isolated >= 3, $"only {isolated} shots or reflections stood alone");

        // A second after the last start, every sound has ended: nothing hums or sticks.
        int quietFrames = 0;
        for (long frame = 1; frame <= frames; frame++)
        {
            long start = FrameStart(frame);
            if (moments.SoundStarts.Any(t => t <= start && t > start - Rate)) continue;
            quietFrames++;
            Assert.True(Rms(s, start, PerFrame) * FullScale < 2, $"frame {frame} should be silent");
        }
        Assert.True(quietFrames > 30, $"only {quietFrames} frames were far from every sound");

        // Never at full scale: the limiter holds the mix a decibel under it.
        int peak = s.Max(x => Math.Abs((int)x));
        Assert.True(peak < FullScale * 0.9, $"peak {peak}");

        var again = Path.Combine(Dir, "again.wav");
        Assert.Equal(0, HeadlessHost.Run(options with { DataDir = DataDir("again", (AudioSettings.MusicVolumeKey, 0)), AudioOut = again }));
        Assert.Equal(File.ReadAllBytes(wav), File.ReadAllBytes(again));
    }

    [Fact]
    public void TheTitleMusicPlaysFromTheFirstFrame_AndAMutedRunIsSilentThroughout()
    {
        var options = new GameOptions { Headless = true, Autoplay = true, Frames = 240 };
        var loud = Path.Combine(Dir, "loud.wav");
        var muted = Path.Combine(Dir, "muted.wav");

        Assert.Equal(0, HeadlessHost.Run(options with { DataDir = DataDir("loud"), AudioOut = loud }));
        Assert.Equal(0, HeadlessHost.Run(options with { DataDir = DataDir("muted", (AudioSettings.MutedKey, 1)), AudioOut = muted }));

        var music = ReadWav(loud);
        Assert.InRange(Db(Rms(music, 0, Rate)), -40, -20);
        Assert.True(Db(Rms(music, 0, PerFrame)) > -50, "the first frame should already carry the music");
        var silent = ReadWav(muted);
        Assert.Equal(240 * PerFrame, silent.Length);
        Assert.All(silent, x => Assert.Equal(0, x));
    }

    [Fact]
    public void AnAudioOutThatCannotBeWritten_EndsWithOne_BeforeTheGameStarts()
    {
        var log = new MemoryLogSink();
        var blocker = Path.Combine(Dir, "a-file");
        File.WriteAllText(blocker, "");

        var error = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        int exit;
        try
        {
            exit = HeadlessHost.Run(new GameOptions { Headless = true, Frames = 5, DataDir = DataDir("data"), AudioOut = Path.Combine(blocker, "x.wav") }, [log]);
        }
        finally
        {
            Console.SetError(error);
        }

        Assert.Equal(1, exit);
        Assert.StartsWith("--audio-out: ", captured.ToString().Trim().Split('\n').Last(), StringComparison.Ordinal);
        Assert.DoesNotContain(log.Messages(), m => m.StartsWith("Loading scene", StringComparison.Ordinal));
    }
}
