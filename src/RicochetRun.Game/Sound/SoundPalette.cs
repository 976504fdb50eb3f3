using RicochetRun.Platform.Audio;
using RicochetRun.Platform.Audio.Synthesis;

/// <summary>
/// The recipes of the game's effects. Each effect peaks at −12 dBFS on its own; the limiter on the master
/// catches what piles up. Short attacks and tails: only the win and lose phrases last longer than a quarter second.
/// </summary>
public static class SoundPalette
{
    /// <summary>The house-fill pop's pitch for the first house; each further house is this much higher.</summary>
    public const float HouseBaseHz = 400f;
    public const float HouseStepHz = 60f;

    // Repeated sounds vary by ±4% in pitch and ±2 dB in level so that a volley does not sound mechanical.
    private const float RepeatPitch = 0.04f;
    private const float RepeatLevelDb = 2f;

    public static void AddTo(SoundBank bank)
    {
        int rate = bank.SampleRate;
        Add(bank, GameSounds.Shot, ShotPatch(), rate, volume: 0.7f, cooldown: 0.04f, voices: 4, priority: 1, varied: true);
        Add(bank, GameSounds.Reflect, new Patch(Ring(1f, 0f)), rate, volume: 0.9f, cooldown: 0.03f, voices: 4, priority: 3, varied: true);
        Add(bank, GameSounds.CaptureFan, CaptureFanPatch(), rate, cooldown: 0.06f, voices: 2, priority: 3, varied: true);
        Add(bank, GameSounds.EnemyKilled, EnemyKilledPatch(), rate, volume: 0.9f, cooldown: 0.04f, voices: 3, priority: 2, varied: true);
        Add(bank, GameSounds.FollowerHit, FollowerHitPatch(), rate, cooldown: 0.05f, voices: 3, priority: 2, varied: true);
        Add(bank, GameSounds.ShieldPiece, ShieldPiecePatch(), rate, volume: 0.8f, cooldown: 0.05f, voices: 2, priority: 2);
        Add(bank, GameSounds.Recruit, RecruitPatch(), rate, volume: 0.8f, cooldown: 0.06f, voices: 2, priority: 2, varied: true);
        Add(bank, GameSounds.WallBlown, WallPatch(), rate, cooldown: 0.08f, voices: 2, priority: 4, ducks: true, varied: true);
        Add(bank, GameSounds.FinishLine, FinishPatch(), rate, volume: 0.8f, cooldown: 0.5f, voices: 1, priority: 3);
        Add(bank, GameSounds.HouseFill, new Patch(
            new Tone { Frequency = HouseBaseHz, Duration = 0.06f, Attack = 0.002f, DecayFloorDb = -40f },
            new Tone { Frequency = 2 * HouseBaseHz, Duration = 0.04f, Attack = 0.002f, DecayFloorDb = -40f, Gain = 0.2f }),
            rate, volume: 0.9f, cooldown: 0.03f, voices: 3, priority: 3);
        Add(bank, GameSounds.Win, WinPatch(), rate, cooldown: 0.5f, voices: 1, priority: 5, ducks: true);
        Add(bank, GameSounds.Lose, LosePatch(), rate, cooldown: 0.5f, voices: 1, priority: 5, ducks: true);
        // At most 20 ticks a second, and quiet: the count-up lasts two seconds and must not tire.
        Add(bank, GameSounds.ScoreTick, new Patch(new Tone { Frequency = 1200f, Duration = 0.015f, Attack = 0.001f, DecayFloorDb = -30f }),
            rate, volume: 0.45f, cooldown: 0.05f, voices: 2, priority: 1);
        Add(bank, GameSounds.UiClick, new Patch(new Tone { Frequency = 600f, Duration = 0.025f, Attack = 0.001f, DecayFloorDb = -35f }),
            rate, volume: 0.7f, cooldown: 0.03f, voices: 2, priority: 4);
    }

    /// <summary>The pitch that lifts the house-fill pop to house number <paramref name="house"/> (1 is the first).</summary>
    public static float HousePitch(int house) => (HouseBaseHz + HouseStepHz * Math.Max(0, house - 1)) / HouseBaseHz;

    private static void Add(SoundBank bank, string name, Patch patch, int rate, float volume = 1f, float cooldown = 0f, int voices = 4,
        int priority = 0, bool ducks = false, bool varied = false)
    {
        bank.Add(new Sound(name, Synthesizer.Render(patch, rate))
        {
            Volume = volume,
            Cooldown = cooldown,
            MaxVoices = voices,
            Priority = priority,
            Ducks = ducks,
            PitchVariation = varied ? RepeatPitch : 0f,
            VolumeVariationDb = varied ? RepeatLevelDb : 0f,
        });
    }

    // A small, dry "pew": a falling triangle with a breath of noise at its start.
    private static Patch ShotPatch() => new(
        new Tone { Wave = Waveform.Triangle, Frequency = 900f, EndFrequency = 500f, Duration = 0.07f, Attack = 0.001f, DecayFloorDb = -45f },
        new Tone { Wave = Waveform.Noise, Duration = 0.012f, Attack = 0.0005f, Filter = FilterKind.HighPass, Cutoff = 3000f, Gain = 0.35f, DecayFloorDb = -30f });

    // The bright metallic ring of a reflection: two detuned partials a fifth apart and a click of noise.
    private static Tone[] Ring(float pitch, float start) =>
    [
        new Tone { Frequency = 1320f * pitch, DetuneCents = 7f, Start = start, Duration = 0.18f, Attack = 0.001f, DecayFloorDb = -45f },
        new Tone { Frequency = 1980f * pitch, DetuneCents = -5f, Start = start, Duration = 0.16f, Attack = 0.001f, DecayFloorDb = -50f, Gain = 0.55f },
        new Tone { Wave = Waveform.Noise, Start = start, Duration = 0.01f, Attack = 0.0005f, Filter = FilterKind.BandPass, Cutoff = 5000f, Q = 0.9f, Gain = 0.6f, DecayFloorDb = -30f },
    ];

    // The ring three times, 25 ms apart, each a semitone higher: the shield answering with a fan.
    private static Patch CaptureFanPatch()
    {
        float semitone = MathF.Pow(2f, 1f / 12f);
        return new Patch([.. Ring(1f, 0f), .. Ring(semitone, 0.025f), .. Ring(semitone * semitone, 0.05f)]);
    }

    // A soft thud, then a rising blip.
    private static Patch EnemyKilledPatch() => new(
        new Tone { Frequency = 120f, EndFrequency = 60f, Duration = 0.12f, Attack = 0.002f, DecayFloorDb = -40f },
        new Tone { Wave = Waveform.Square, Frequency = 660f, EndFrequency = 760f, Start = 0.05f, Duration = 0.04f, Attack = 0.002f, Filter = FilterKind.LowPass, Cutoff = 2500f, Gain = 0.3f, DecayFloorDb = -30f });

    // A dull, sad knock.
    private static Patch FollowerHitPatch() => new(
        new Tone { Wave = Waveform.Noise, Duration = 0.09f, Attack = 0.001f, Filter = FilterKind.LowPass, Cutoff = 700f, Gain = 1.4f, DecayFloorDb = -40f },
        new Tone { Frequency = 300f, EndFrequency = 180f, Duration = 0.12f, Attack = 0.002f, DecayFloorDb = -40f, Gain = 0.8f });

    // A sparkle: a quick rising arpeggio with soft attacks.
    private static Patch ShieldPiecePatch()
    {
        float[] notes = [880f, 1108f, 1320f];
        var tones = new List<Tone>();
        for (int i = 0; i < notes.Length; i++)
        {
            float start = 0.04f * i, length = i == notes.Length - 1 ? 0.12f : 0.07f;
            tones.Add(new Tone { Frequency = notes[i], Start = start, Duration = length, Attack = 0.006f, DecayFloorDb = -40f });
            tones.Add(new Tone { Frequency = notes[i] * 2f, Start = start, Duration = length * 0.6f, Attack = 0.004f, DecayFloorDb = -40f, Gain = 0.15f });
        }
        return new Patch([.. tones]);
    }

    // A friendly two-note "yay", rounded off by a low-pass.
    private static Patch RecruitPatch() => new(
        new Tone { Wave = Waveform.Square, Frequency = 523.25f, Duration = 0.07f, Attack = 0.004f, Hold = 0.03f, DecayFloorDb = -30f, Filter = FilterKind.LowPass, Cutoff = 1500f },
        new Tone { Wave = Waveform.Square, Frequency = 783.99f, Start = 0.06f, Duration = 0.1f, Attack = 0.004f, Hold = 0.035f, DecayFloorDb = -35f, Filter = FilterKind.LowPass, Cutoff = 1500f });

    // A crunchy burst: noise under a falling low-pass, over a low thump.
    private static Patch WallPatch() => new(
        new Tone { Wave = Waveform.Noise, Duration = 0.24f, Attack = 0.001f, Filter = FilterKind.LowPass, Cutoff = 4000f, EndCutoff = 300f, SweepTime = 0.2f, Q = 0.9f, DecayFloorDb = -35f },
        new Tone { Frequency = 90f, EndFrequency = 55f, Duration = 0.2f, Attack = 0.002f, DecayFloorDb = -35f, Gain = 0.9f });

    // A whoosh: band-passed noise sweeping up, swelling in and out.
    private static Patch FinishPatch() => new(
        new Tone { Wave = Waveform.Noise, Duration = 0.4f, Attack = 0.15f, Hold = 0.05f, Filter = FilterKind.BandPass, Cutoff = 500f, EndCutoff = 3500f, Q = 3f, DecayFloorDb = -40f });

    // A short bright fanfare: C E G C', triangles with a soft square an octave up.
    private static Patch WinPatch()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        var tones = new List<Tone>();
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            float start = 0.11f * i, length = last ? 0.5f : 0.16f, hold = last ? 0.12f : 0.05f;
            tones.Add(new Tone { Wave = Waveform.Triangle, Frequency = notes[i], Start = start, Duration = length, Attack = 0.004f, Hold = hold, DecayFloorDb = -40f });
            tones.Add(new Tone { Wave = Waveform.Square, Frequency = notes[i] * 2f, Start = start, Duration = length, Attack = 0.006f, Hold = hold, DecayFloorDb = -45f, Gain = 0.12f, Filter = FilterKind.LowPass, Cutoff = 3500f });
        }
        return new Patch([.. tones]);
    }

    // Gentle descending tones, G E♭ C, with a slight vibrato.
    private static Patch LosePatch()
    {
        float[] notes = [392f, 311.13f, 261.63f];
        var tones = new Tone[notes.Length];
        for (int i = 0; i < notes.Length; i++)
        {
            bool last = i == notes.Length - 1;
            tones[i] = new Tone
            {
                Frequency = notes[i], Start = 0.16f * i, Duration = last ? 0.6f : 0.22f, Attack = 0.01f, Hold = last ? 0.15f : 0.08f,
                VibratoDepth = 0.12f, VibratoRate = 5f, DecayFloorDb = -40f,
            };
        }
        return new Patch(tones);
    }
}
