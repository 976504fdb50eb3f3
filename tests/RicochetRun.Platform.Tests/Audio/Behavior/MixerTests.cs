/*
 * Exercises the mixer without an engine, with banks of generated sounds whose level and length are
 * known beforehand. The mixer's time advances only by the samples asked of it, so each call to Mix
 * both produces output and moves cooldowns, fades and voice ages forward; plays with no Mix
 * between them fall at the same instant. Tests therefore alternate plays with mixes of chosen
 * length and then measure peak, RMS or voice counts. The random source is seeded, which makes the
 * variation of pitch and level repeatable.
 */
using RicochetRun.Platform.Audio;
using static RicochetRun.Platform.Tests.Audio.AudioFixture;

namespace RicochetRun.Platform.Tests.Audio.Behavior;

public class MixerTests
{
    private static AudioMixer Mixer(SoundBank bank, int maxVoices = 8, int seed = 1) =>
        new(bank, new Random(seed), new MixerOptions { MaxVoices = maxVoices });

    /// <summary>
    /// All hundred plays fall at one instant. With a cooldown one sound starts once. Without it
    /// every play starts, but four voices are the sound's limit. A hundred different sounds each
    /// have a cooldown of their own, so all start, yet only the mixer's eight voices remain.
    /// </summary>
    public static TheoryData<string, int, float, int, int, int> Bursts => new()
    {
        // what is played, distinct sounds, cooldown, voices per sound, voices sounding after, plays started
        { "one sound with a cooldown", 1, 0.04f, 4, 1, 1 },
        { "one sound without a cooldown restarts on its own voices", 1, 0f, 4, 4, 100 },
        { "a hundred sounds take the voices in turn", 100, 0.04f, 4, 8, 100 },
    };

    [Theory]
    [MemberData(nameof(Bursts))]
    public void AHundredPlaysInOneFrame_StayWithinTheVoiceLimitAndTheCooldown_AndNeverPassTheCeiling(
        string what, int distinct, float cooldown, int perSound, int voicesAfter, int startedAfter)
    {
        var bank = new SoundBank(Rate);
        var ids = new SoundId[distinct];
        for (int i = 0; i < distinct; i++)
            ids[i] = bank.Add(new Sound($"loud{i}", Sine(0.9f, 0.2f, 500f + 10f * i)) { Cooldown = cooldown, MaxVoices = perSound });
        var mixer = Mixer(bank, maxVoices: 8);
        int started = 0;
        mixer.Started = (_, _) => started++;

        for (int i = 0; i < 100; i++) mixer.Play(ids[i % distinct]);

        Assert.True(voicesAfter == mixer.ActiveVoices, $"{what}: {mixer.ActiveVoices} voices");
        Assert.True(startedAfter == started, $"{what}: {started} plays started");
        var output = Mix(mixer, 0.3f);
        // Eight voices at amplitude 0.9 could add up to 7.2, so the limiter has real work here.
        // The 1e-4 is room for float rounding.
        Assert.True(Peak(output) <= Ceiling + 1e-4f, $"{what}: peak {Peak(output)} over the ceiling {Ceiling}");
        // Guards against meeting the ceiling by falling silent.
        Assert.True(Rms(output, 0.01f, 0.15f) > 0.1f, $"{what}: the burst is not heard");
    }

    [Fact]
    public void APlayWithinTheCooldown_IsDropped_AndOneAfterIt_Plays()
    {
        var bank = new SoundBank(Rate);
        var shot = bank.Add(new Sound("shot", Sine(0.3f, 0.1f)) { Cooldown = 0.04f });
        var mixer = Mixer(bank);

        Assert.False(mixer.Play(shot).IsNone);
        // 0.03 s is inside the 0.04 s cooldown. The next 0.015 s brings the total to 0.045 s, just
        // past it, while the first shot of 0.1 s still sounds; hence two voices at the end.
        Mix(mixer, 0.03f);
        Assert.True(mixer.Play(shot).IsNone);
        Mix(mixer, 0.015f);
        Assert.False(mixer.Play(shot).IsNone);
        Assert.Equal(2, mixer.VoicesOf(shot));
    }

    [Fact]
    public void WithEveryVoiceBusy_APlayTakesTheOldestOfTheLowest_OrIsDroppedUnderHigherOnes()
    {
        var bank = new SoundBank(Rate);
        var low = bank.Add(new Sound("low", Sine(0.1f, 1f)) { Priority = 0, MaxVoices = 8 });
        var high = bank.Add(new Sound("high", Sine(0.1f, 1f)) { Priority = 5, MaxVoices = 8 });

        var full = Mixer(bank, maxVoices: 4);
        for (int i = 0; i < 4; i++) full.Play(high);
        // Priority 0 cannot take a voice from priority 5, so the play returns none and all four
        // high voices stay.
        Assert.True(full.Play(low).IsNone);
        Assert.Equal(4, full.VoicesOf(high));

        var mixed = Mixer(bank, maxVoices: 4);
        var firstLow = mixed.Play(low);
        // Mixing between the two low plays gives them different ages, so that oldest has a clear
        // meaning.
        Mix(mixed, 0.01f);
        var secondLow = mixed.Play(low);
        mixed.Play(high);
        mixed.Play(high);
        // The two high plays before this filled the last free voices. This one has to take a
        // voice, and of the two low ones it takes the first, leaving one low and three high.
        Assert.False(mixed.Play(high).IsNone);
        Mix(mixed, 0.01f);
        Assert.False(mixed.IsPlaying(firstLow));
        Assert.True(mixed.IsPlaying(secondLow));
        Assert.Equal((1, 3), (mixed.VoicesOf(low), mixed.VoicesOf(high)));
    }

    public static TheoryData<float, float, float, bool, float, float> Volumes => new()
    {
        // master, effects, music, muted → level of the effects, level of the music
        { 1f, 1f, 1f, false, 1f, 1f },
        { 0.5f, 1f, 1f, false, 0.5f, 0.5f },
        { 1f, 0.25f, 1f, false, 0.25f, 1f },
        { 1f, 1f, 0.5f, false, 1f, 0.5f },
        { 1f, 1f, 1f, true, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Volumes))]
    public void Volumes_ScaleTheirBus_AndMuteSilencesEverySample(float master, float effects, float music, bool muted, float effectsLevel, float musicLevel)
    {
        var bank = new SoundBank(Rate);
        var tone = bank.Add(new Sound("tone", Sine(0.2f, 1f)));
        var loop = bank.Add(new Sound("loop", Sine(0.2f, 1f, 500f)) { Bus = AudioBus.Music });
        // A sine's RMS is its amplitude over √2, about 0.141 here. Dividing by it turns a measured
        // level into the gain that was applied.
        float reference = 0.2f / MathF.Sqrt(2f);

        // Each bus gets a fresh mixer so that only one sound is in the output. An effects volume
        // of 0.25, for example, must give 0.25 for the tone and leave the loop at 1.
        foreach (var (play, expected) in new (Action<AudioMixer>, float)[] { (m => m.Play(tone), effectsLevel), (m => m.PlayMusic(loop), musicLevel) })
        {
            var mixer = Mixer(bank);
            mixer.MasterVolume = master;
            mixer.EffectsVolume = effects;
            mixer.MusicVolume = music;
            mixer.Muted = muted;
            play(mixer);
            var output = Mix(mixer, 0.5f);
            // Mute is checked on every sample from the first on, as an RMS rounded to two decimals
            // could hide a short burst at the start.
            if (expected == 0f) Assert.All(output, s => Assert.Equal(0f, s));
            else Assert.Equal(expected, Rms(output, 0.1f, 0.5f) / reference, 2);
        }
    }

    [Fact]
    public void TheMusic_DucksBySixDecibelsUnderADuckingSound_AndComesBackWithinHalfASecond()
    {
        var bank = new SoundBank(Rate);
        var loop = bank.Add(new Sound("loop", Sine(0.1f, 1f, 500f)) { Bus = AudioBus.Music });
        // A silent ducking sound leaves only the music in the mix to be measured.
        var crush = bank.Add(new Sound("crush", new float[(int)(0.3f * Rate)]) { Ducks = true });
        var mixer = Mixer(bank);
        mixer.PlayMusic(loop);

        // The windows follow the 0.3 s crush. The music is measured alone, then from 0.1 s into
        // the crush when the duck has settled, then 0.2 to 0.25 s after its end, and last 0.55 to
        // 0.65 s after its end. Each window skips the start of its mix, where the level may still
        // be moving.
        float before = Rms(Mix(mixer, 0.2f), 0.1f, 0.2f);
        mixer.Play(crush);
        float under = Rms(Mix(mixer, 0.3f), 0.1f, 0.3f);
        float recovering = Rms(Mix(mixer, 0.25f), 0.2f, 0.25f);
        float after = Rms(Mix(mixer, 0.4f), 0.3f, 0.4f);

        // Six decibels down is a ratio of about 0.5; zero decimals accepts whatever rounds to -6.
        Assert.Equal(-6f, 20f * MathF.Log10(under / before), 0);
        // Halfway back: above the ducked 0.5 but not yet at full level, so a recovery that jumps
        // fails.
        Assert.InRange(recovering / before, 0.6f, 0.95f);
        Assert.Equal(1f, after / before, 2);
    }

    [Fact]
    public void EachPlay_VariesWithinItsPitchAndLevelRange_AndTheSameSeedPlaysTheSameRun()
    {
        var bank = new SoundBank(Rate);
        const int length = 4410;
        var pop = bank.Add(new Sound("pop", Flat(0.1f, length)) { PitchVariation = 0.04f, VolumeVariationDb = 2f });

        // One mixer serves all forty plays, so the seed fixes the whole sequence. Each mix of 0.15
        // s outlasts the longest possible pop, about 0.104 s, so no play overlaps the next.
        List<(int Length, float Level)> Run(int seed)
        {
            var mixer = Mixer(bank, seed: seed);
            var plays = new List<(int, float)>();
            for (int i = 0; i < 40; i++)
            {
                mixer.Play(pop);
                var output = Mix(mixer, 0.15f);
                // Measured from its first sample: the limiter's look-ahead delays the whole mix a little.
                int onset = Array.FindIndex(output, s => s != 0f);
                int sounding = Array.FindLastIndex(output, s => s != 0f) + 1 - onset;
                // The pop is flat, so one sample a little way in gives the level of the whole
                // play.
                plays.Add((sounding, output[onset + 100]));
            }
            return plays;
        }

        var first = Run(7);
        foreach (var (len, level) in first)
        {
            // Pitch changes the length inversely: 4410 samples become about 4240 at 1.04 and 4593
            // at 0.96. Two samples either way cover rounding.
            Assert.InRange(len, (int)(length / 1.04f) - 2, (int)(length / 0.96f) + 2);
            Assert.InRange(20f * MathF.Log10(level / 0.1f), -2.001f, 2.001f);
        }
        // The range of ±2 dB allows a ratio of up to about 1.58 and the lengths may differ by
        // about 353 samples, so forty plays should clear these lower bounds easily.
        Assert.True(first.Max(p => p.Level) / first.Min(p => p.Level) > 1.2f, "the level hardly varies");
        Assert.True(first.Max(p => p.Length) - first.Min(p => p.Length) > 150, "the pitch hardly varies");
        Assert.Equal(first, Run(7));
        Assert.NotEqual(first, Run(8));
    }

    [Fact]
    public void MusicAskedForAgain_GoesOnWhereItIs_AndANewLoopCrossFadesIn()
    {
        var bank = new SoundBank(Rate);
        var level = bank.Add(new Sound("level", Sine(0.2f, 0.5f, 500f)) { Bus = AudioBus.Music });
        var menu = bank.Add(new Sound("menu", Sine(0.2f, 0.5f, 700f)) { Bus = AudioBus.Music });
        var mixer = Mixer(bank);
        float reference = 0.2f / MathF.Sqrt(2f);

        mixer.PlayMusic(level);
        Mix(mixer, 0.3f);
        // Asking for the loop that is already playing must not restart or fade it.
        mixer.PlayMusic(level);
        var same = Mix(mixer, 0.1f);
        // Unbroken: the sine carries on at its phase, so its level never dips.
        Assert.Equal(1f, Rms(same) / reference, 2);

        mixer.PlayMusic(menu);
        // The current music changes with the call, before the cross-fade has been mixed.
        Assert.Equal(menu, mixer.CurrentMusic);
        var fade = Mix(mixer, new MixerOptions().MusicFadeSeconds + 0.1f);
        // The two loops share the level while they cross: never both at full.
        Assert.True(Peak(fade) <= 0.2f + 1e-3f, $"peak {Peak(fade)} during the cross-fade");
        var settled = Mix(mixer, 0.2f);
        Assert.Equal(1f, Rms(settled) / reference, 2);
    }

    [Fact]
    public void SteadyPlayAndMixing_AllocateNothing()
    {
        var bank = new SoundBank(Rate);
        var shot = bank.Add(new Sound("shot", Sine(0.3f, 0.07f)) { Cooldown = 0.04f, PitchVariation = 0.04f, VolumeVariationDb = 2f });
        var ring = bank.Add(new Sound("ring", Sine(0.3f, 0.18f)) { Ducks = true });
        var loop = bank.Add(new Sound("loop", Sine(0.1f, 1f)) { Bus = AudioBus.Music });
        var mixer = Mixer(bank, maxVoices: 4);
        // One frame of 1/60 s, allocated once out here so that the measured loop brings no
        // allocation of its own. At this length the 0.04 s cooldown lets a shot through every
        // third frame.
        var block = new float[735];
        var engine = TestEngines.Create();
        var owner = new RicochetRun.Platform.Objects.SceneObject("shooter");
        mixer.PlayMusic(loop);
        void Frames(int count)
        {
            for (int frame = 0; frame < count; frame++)
            {
                mixer.Play(shot, owner);
                if (frame % 7 == 0) mixer.Play(ring);
                mixer.Mix(block);
            }
        }
        // Every path once first (voices stolen, fading, ducking), so that only steady play is measured.
        Frames(120);

        // A cost of steady play shows in every stretch; the runtime's own tiering of the code settles in the first.
        var stretches = new long[3];
        for (int i = 0; i < stretches.Length; i++)
        {
            // The count is for this thread only, so tests running on others do not disturb it.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(300);
            stretches[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Only the last stretch has to be zero; the others are printed to show whether a cost is
        // steady or dies away.
        Assert.True(stretches[^1] == 0, $"bytes allocated in three stretches of 300 frames: {string.Join(", ", stretches)}");
    }
}
