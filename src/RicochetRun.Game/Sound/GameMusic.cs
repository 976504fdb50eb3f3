using RicochetRun.Platform.Audio;
using RicochetRun.Platform.Audio.Synthesis;

/// <summary>
/// The two music loops, both eight bars in C major so that one cross-fades into the other: a light, bouncy
/// one at 120 BPM for the levels (triangle bass, plucked square lead, noise hats, a soft kick) and a calmer
/// one at 90 BPM for the title and end screens (slow sine pads, a low root and a few bell notes). Both sit
/// at −18 dBFS, under the effects.
/// </summary>
public static class GameMusic
{
    public const float LevelBpm = 120f;
    public const float MenuBpm = 90f;
    public const int Bars = 8;
    public const float PeakDb = -18f;

    // One chord root per bar (as a MIDI note in the bass octave): C, Am, F, G, twice.
    private static readonly int[] LevelRoots = [48, 45, 41, 43, 48, 45, 41, 43];

    // The lead: (eighth of the bar, MIDI note, length in eighths) for each of the eight bars.
    private static readonly (int At, int Note, int Length)[][] LevelLead =
    [
        [(0, 76, 1), (1, 79, 1), (2, 81, 1), (3, 79, 1), (4, 76, 2), (6, 74, 1), (7, 72, 1)],
        [(0, 76, 2), (2, 72, 1), (3, 69, 1), (4, 72, 2), (6, 76, 2)],
        [(0, 81, 1), (1, 79, 1), (2, 77, 1), (3, 76, 1), (4, 77, 2), (6, 72, 2)],
        [(0, 74, 1), (1, 76, 1), (2, 79, 2), (4, 74, 2), (6, 71, 1), (7, 74, 1)],
        [(0, 76, 1), (1, 79, 1), (2, 84, 1), (3, 79, 1), (4, 81, 2), (6, 79, 1), (7, 76, 1)],
        [(0, 72, 1), (1, 76, 1), (2, 81, 2), (4, 79, 1), (5, 76, 1), (6, 72, 2)],
        [(0, 77, 1), (1, 81, 1), (2, 84, 2), (4, 81, 1), (5, 77, 1), (6, 72, 2)],
        [(0, 79, 2), (2, 74, 1), (3, 71, 1), (4, 74, 1), (5, 79, 1), (6, 74, 1), (7, 71, 1)],
    ];

    // Two bars per chord on the menus: C, Am, F, G, as MIDI notes of the pad.
    private static readonly int[][] MenuChords = [[60, 64, 67, 72], [57, 60, 64, 69], [53, 57, 60, 65], [55, 59, 62, 67]];

    // The bell notes over them: (bar, beat, MIDI note).
    private static readonly (int Bar, float Beat, int Note)[] MenuBells =
    [
        (0, 0, 76), (0, 2, 79), (1, 0, 81), (1, 2, 79), (1, 3, 76),
        (2, 0, 72), (2, 2, 76), (3, 0, 81), (3, 3, 79),
        (4, 0, 77), (4, 2, 81), (5, 0, 84), (5, 2, 81),
        (6, 0, 79), (6, 2, 74), (7, 0, 71), (7, 2, 74), (7, 3, 79),
    ];

    public static void AddTo(SoundBank bank)
    {
        bank.Add(new Sound(GameSounds.LevelMusic, LevelLoop(bank.SampleRate)) { Bus = AudioBus.Music });
        bank.Add(new Sound(GameSounds.MenuMusic, MenuLoop(bank.SampleRate)) { Bus = AudioBus.Music });
    }

    public static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float[] LevelLoop(int sampleRate)
    {
        double beat = 60.0 / LevelBpm, eighth = beat / 2;
        var loop = new LoopBuilder(sampleRate, Bars * 4 * beat);
        // Bass: root, root, fifth, root, octave, root, fifth, octave on the eighths.
        int[] bassSteps = [0, 0, 7, 0, 12, 0, 7, 12];
        for (int bar = 0; bar < Bars; bar++)
        {
            double barStart = bar * 4 * beat;
            for (int e = 0; e < 8; e++)
            {
                double at = barStart + e * eighth;
                loop.Add(Quiet(new Tone
                {
                    Wave = Waveform.Triangle, Frequency = Hz(LevelRoots[bar] + bassSteps[e]), Duration = 0.22f, Attack = 0.005f, Hold = 0.1f, DecayFloorDb = -30f,
                }), at, 0.9f);
                // Hats on every eighth, the off-beats brighter.
                loop.Add(Quiet(new Tone
                {
                    Wave = Waveform.Noise, Duration = 0.035f, Attack = 0.001f, Filter = FilterKind.HighPass, Cutoff = 7000f, DecayFloorDb = -40f,
                }, seed: bar * 8 + e + 1), at, e % 2 == 1 ? 0.35f : 0.2f);
            }
            // A soft kick on beats one and three, for the bounce.
            for (int b = 0; b < 4; b += 2)
            {
                loop.Add(Quiet(new Tone { Frequency = 110f, EndFrequency = 45f, Duration = 0.16f, Attack = 0.002f, DecayFloorDb = -40f }), barStart + b * beat, 0.8f);
            }
            foreach (var (at, note, length) in LevelLead[bar])
            {
                float seconds = (float)(length * eighth);
                loop.Add(Quiet(new Tone
                {
                    Wave = Waveform.Square, PulseWidth = 0.3f, Frequency = Hz(note), Duration = seconds * 0.9f + 0.08f, Attack = 0.003f, DecayFloorDb = -40f,
                    Filter = FilterKind.LowPass, Cutoff = 3000f, EndCutoff = 700f, Q = 1.1f,
                }), barStart + at * eighth, 0.3f);
            }
        }
        return loop.Build(PeakDb);
    }

    public static float[] MenuLoop(int sampleRate)
    {
        double beat = 60.0 / MenuBpm, bar = 4 * beat;
        var loop = new LoopBuilder(sampleRate, Bars * bar);
        for (int c = 0; c < MenuChords.Length; c++)
        {
            double at = c * 2 * bar;
            float length = (float)(2 * bar);
            foreach (int note in MenuChords[c])
            {
                // Slow attacks and a release that overlaps the next chord: pads that breathe into each other.
                loop.Add(Quiet(new Tone
                {
                    Frequency = Hz(note), DetuneCents = 6f, Duration = length + 1.2f, Attack = 0.9f, Hold = length - 0.9f, DecayFloorDb = -40f,
                    VibratoDepth = 0.04f, VibratoRate = 4.5f,
                }), at, note >= 72 ? 0.12f : 0.2f);
            }
            loop.Add(Quiet(new Tone { Frequency = Hz(MenuChords[c][0] - 12), Duration = length, Attack = 0.3f, Hold = length * 0.5f, DecayFloorDb = -35f }), at, 0.35f);
        }
        foreach (var (b, beatAt, note) in MenuBells)
        {
            loop.Add(Quiet(
                new Tone { Frequency = Hz(note), Duration = 1.2f, Attack = 0.005f, DecayFloorDb = -45f },
                new Tone { Frequency = Hz(note) * 2.01f, Duration = 0.5f, Attack = 0.003f, DecayFloorDb = -45f, Gain = 0.3f }), b * bar + beatAt * beat, 0.22f);
        }
        return loop.Build(PeakDb);
    }

    // A note at its own level: the loop is scaled as a whole once every note is in.
    private static Patch Quiet(params Tone[] tones) => new(tones) { PeakDb = null };

    private static Patch Quiet(Tone tone, int seed) => new(tone) { PeakDb = null, Seed = seed };
}
