using BenchmarkDotNet.Attributes;
using RicochetRun.Platform.Audio;

namespace RicochetRun.Bench;

/// <summary>
/// One frame's mix (735 samples, 1/60 s at 44.1 kHz) of the game's own sounds: the level music alone, and the
/// worst case of every voice busy under the music. Times 60 is the mixer's cost per second of sound.
/// </summary>
[MemoryDiagnoser]
public class MixerBench
{
    private const int BlockSamples = GameSounds.SampleRate / 60;

    private readonly float[] _block = new float[BlockSamples];
    private AudioMixer _quiet = null!;
    private AudioMixer _full = null!;
    private SoundId[] _effects = [];

    [GlobalSetup]
    public void Setup()
    {
        var game = GameSounds.Bank;
        _quiet = new AudioMixer(game, new Random(1));
        _quiet.PlayMusic(game.Find(GameSounds.LevelMusic));

        // The game's sounds without their cooldowns, so that every voice can be kept busy.
        var bank = new SoundBank(game.SampleRate);
        foreach (var s in game.Sounds)
            bank.Add(new Sound(s.Name, s.Samples) { Bus = s.Bus, Volume = s.Volume, MaxVoices = 4, PitchVariation = s.PitchVariation, VolumeVariationDb = s.VolumeVariationDb, Ducks = s.Ducks });
        _effects = [.. bank.Sounds.Where(s => s.Bus == AudioBus.Effects).Select(s => bank.Find(s.Name))];
        _full = new AudioMixer(bank, new Random(1));
        _full.PlayMusic(bank.Find(GameSounds.LevelMusic));
        for (int i = 0; i < 10; i++) FullFrame();
        Refill();
        if (_full.ActiveVoices != _full.MaxVoices) throw new InvalidOperationException($"only {_full.ActiveVoices} voices busy");
    }

    [Benchmark(Baseline = true)]
    public void MusicOnly() => _quiet.Mix(_block);

    /// <summary>Voices that end are started again each frame, so that all of them sound under the music.</summary>
    [Benchmark]
    public void EveryVoiceBusy() => FullFrame();

    private void FullFrame()
    {
        Refill();
        _full.Mix(_block);
    }

    private void Refill()
    {
        for (int i = 0; _full.ActiveVoices < _full.MaxVoices; i++) _full.Play(_effects[i % _effects.Length]);
    }
}
