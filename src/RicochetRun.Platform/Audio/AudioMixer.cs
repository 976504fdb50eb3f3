using NAudio.Effects;
using NAudio.Wave;
using RicochetRun.Platform.Audio.Internal;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Audio;

/// <summary>
/// The software mixer: plays the sounds of a <see cref="SoundBank"/> on a fixed set of voices, loops music
/// with cross-fades and ducking, applies master, effects and music volumes and holds the sum under a
/// limiter. It knows no device: whoever owns it asks for samples with <see cref="Mix"/>, and writes them out.
/// </summary>
/// <remarks>
/// Rules of a play (<see cref="Play"/>), in order:
/// <list type="number">
/// <item>a play within its sound's <see cref="Sound.Cooldown"/> of that sound's last start is dropped, so a
/// burst of the same sound in one frame is one sound;</item>
/// <item>a sound already on its <see cref="Sound.MaxVoices"/> fades out its oldest voice and starts again
/// (it restarts rather than stacks);</item>
/// <item>with every voice busy, the voice of the lowest priority (then the oldest) fades out for it; if every
/// voice plays something of a higher priority, the play is dropped;</item>
/// <item>the pitch and level vary within the sound's variation, drawn from the random source given at
/// construction, so that a seeded run sounds the same every time.</item>
/// </list>
/// A play given an owner ends (fades out within <see cref="MixerOptions.ReleaseSeconds"/>) once the owner is
/// destroyed; a play without one runs to its end. Every play of one <see cref="Mix"/> block starts at the
/// block's first sample. Nothing here allocates after construction.
/// </remarks>
public sealed class AudioMixer
{
    /// <summary>The largest block mixed in one go; a longer request is mixed in several.</summary>
    public const int ChunkSize = 512;

    private readonly SoundBank _bank;
    private readonly MixerOptions _options;
    private readonly Random _random;
    private readonly Voice[] _voices;
    private readonly MusicVoice[] _music = new MusicVoice[2];
    private readonly long[] _lastStart;
    private readonly float[] _effectsBus = new float[ChunkSize];
    private readonly float[] _musicBus = new float[ChunkSize];
    private readonly LimiterEffect _limiter;

    private readonly float _releaseStep;
    private readonly float _rampStep;
    private readonly float _duckLevel;
    private readonly float _duckDownStep;
    private readonly float _duckUpStep;
    private readonly float _musicFadeStep;

    private long _position;
    private float _masterTarget = 1f, _effectsTarget = 1f, _musicTarget = 1f;
    private float _master = 1f, _effects = 1f, _musicGain = 1f, _duck = 1f;
    private bool _muted;
    private float _masterVolume = 1f;

    /// <param name="bank">The sounds this mixer plays; its sample rate is the mixer's.</param>
    /// <param name="random">Where the per-play variation comes from (the engine's seeded source).</param>
    /// <param name="options">Voices, limiter, ducking and fades; null for the defaults.</param>
    public AudioMixer(SoundBank bank, Random random, MixerOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(bank);
        ArgumentNullException.ThrowIfNull(random);
        _bank = bank;
        _random = random;
        _options = options ?? new MixerOptions();
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(_options.MaxVoices);
        float rate = bank.SampleRate;
        // Voices fading out still need a slot; half as many again as the limit leaves room for a burst of them.
        _voices = new Voice[_options.MaxVoices + Math.Max(2, _options.MaxVoices / 2)];
        for (int i = 0; i < _voices.Length; i++) _voices[i].Sound = -1;
        for (int i = 0; i < _music.Length; i++) _music[i].Sound = -1;
        _lastStart = new long[bank.Count];
        Array.Fill(_lastStart, long.MinValue / 4);
        _releaseStep = 1f / MathF.Max(1f, _options.ReleaseSeconds * rate);
        _rampStep = 1f / MathF.Max(1f, _options.VolumeRampSeconds * rate);
        _duckLevel = MathF.Pow(10f, _options.DuckDb / 20f);
        _duckDownStep = (1f - _duckLevel) / MathF.Max(1f, _options.DuckAttackSeconds * rate);
        _duckUpStep = (1f - _duckLevel) / MathF.Max(1f, _options.DuckRecoverySeconds * rate);
        _musicFadeStep = 1f / MathF.Max(1f, _options.MusicFadeSeconds * rate);
        _limiter = new LimiterEffect { CeilingDb = _options.CeilingDb, LookaheadMs = 2f, ReleaseMs = 120f, TruePeak = false };
        _limiter.Configure(WaveFormat.CreateIeeeFloatWaveFormat(bank.SampleRate, 1));
    }

    public SoundBank Bank => _bank;

    public int SampleRate => _bank.SampleRate;

    public int MaxVoices => _options.MaxVoices;

    /// <summary>Samples mixed so far: the time of the next block's first sample.</summary>
    public long Position => _position;

    /// <summary>Called at every play that starts a voice, with the sound and the position it starts at (a test and debugging hook).</summary>
    public Action<SoundId, long>? Started { get; set; }

    /// <summary>Linear level of everything, 0 to 1.</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = Math.Clamp(value, 0f, 1f);
            _masterTarget = _muted ? 0f : _masterVolume;
        }
    }

    /// <summary>Linear level of the effects bus, 0 to 1.</summary>
    public float EffectsVolume
    {
        get => _effectsTarget;
        set => _effectsTarget = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Linear level of the music bus, 0 to 1.</summary>
    public float MusicVolume
    {
        get => _musicTarget;
        set => _musicTarget = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Holds the music down, as a sound that ducks it does while it plays: the game is paused.</summary>
    public bool MusicHeldDown { get; set; }

    /// <summary>Silences the master without losing <see cref="MasterVolume"/>; sounds go on playing unheard.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            _masterTarget = _muted ? 0f : _masterVolume;
        }
    }

    /// <summary>Voices sounding now, not counting those fading out; never more than <see cref="MaxVoices"/>.</summary>
    public int ActiveVoices
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _voices.Length; i++) if (_voices[i].IsLive) n++;
            return n;
        }
    }

    /// <summary>Voices of <paramref name="id"/> sounding now, not counting those fading out.</summary>
    public int VoicesOf(SoundId id)
    {
        int n = 0;
        for (int i = 0; i < _voices.Length; i++) if (_voices[i].IsLive && _voices[i].Sound == id.Index) n++;
        return n;
    }

    /// <summary>The music loop playing (or fading in), or <see cref="SoundId.None"/>.</summary>
    public SoundId CurrentMusic
    {
        get
        {
            for (int i = 0; i < _music.Length; i++)
            {
                if (!_music[i].IsFree && _music[i].Target > 0f) return new SoundId(_music[i].Sound);
            }
            return SoundId.None;
        }
    }

    /// <summary>Plays a sound once by the rules above; <see cref="SoundHandle.None"/> if it was dropped.</summary>
    /// <param name="id">The sound; an id outside the bank plays nothing.</param>
    /// <param name="owner">The play ends when this object is destroyed; null lets it run to its end.</param>
    /// <param name="volume">Linear level of this play, on top of the sound's own.</param>
    /// <param name="pitch">Speed of this play: 2 is an octave up and half as long.</param>
    public SoundHandle Play(SoundId id, EngineObject? owner = null, float volume = 1f, float pitch = 1f)
    {
        if (!id.IsValid || id.Index >= _bank.Count) return SoundHandle.None;
        var sound = _bank[id];
        long cooldown = (long)(sound.Cooldown * SampleRate);
        if (cooldown > 0 && _position - _lastStart[id.Index] < cooldown) return SoundHandle.None;

        int live = 0, mine = 0, oldestMine = -1, victim = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (!v.IsLive) continue;
            live++;
            if (v.Sound == id.Index)
            {
                mine++;
                if (oldestMine < 0 || v.StartedAt < _voices[oldestMine].StartedAt) oldestMine = i;
            }
            if (victim < 0 || Outranks(_voices[victim], v)) victim = i;
        }
        if (mine >= Math.Max(1, sound.MaxVoices))
        {
            BeginRelease(ref _voices[oldestMine]);
        }
        else if (live >= _options.MaxVoices)
        {
            if (_bank[new SoundId(_voices[victim].Sound)].Priority > sound.Priority) return SoundHandle.None;
            BeginRelease(ref _voices[victim]);
        }

        int slot = FreeSlot();
        float p = pitch, gain = sound.Volume * volume;
        if (sound.PitchVariation > 0f) p *= 1f + sound.PitchVariation * (2f * _random.NextSingle() - 1f);
        if (sound.VolumeVariationDb > 0f) gain *= MathF.Pow(10f, sound.VolumeVariationDb * (2f * _random.NextSingle() - 1f) / 20f);

        ref var voice = ref _voices[slot];
        voice.Sound = id.Index;
        voice.Position = 0;
        voice.Rate = Math.Max(0.01f, p);
        voice.Gain = gain;
        voice.Owner = owner;
        voice.StartedAt = _position;
        voice.Generation++;
        voice.Fade = 1f;
        voice.Releasing = false;
        _lastStart[id.Index] = _position;
        Started?.Invoke(id, _position);
        return new SoundHandle(slot, voice.Generation);
    }

    /// <summary>True while the play of <paramref name="handle"/> sounds (fading out included).</summary>
    public bool IsPlaying(SoundHandle handle) =>
        !handle.IsNone && handle.Voice < _voices.Length && _voices[handle.Voice].Generation == handle.Generation && !_voices[handle.Voice].IsFree;

    /// <summary>Fades the play of <paramref name="handle"/> out; a handle whose play has ended is ignored.</summary>
    public void Stop(SoundHandle handle)
    {
        if (IsPlaying(handle)) BeginRelease(ref _voices[handle.Voice]);
    }

    /// <summary>Fades out every effect that is playing; the music goes on.</summary>
    public void StopAll()
    {
        for (int i = 0; i < _voices.Length; i++) if (_voices[i].IsLive) BeginRelease(ref _voices[i]);
    }

    /// <summary>
    /// Loops <paramref name="id"/> as the music, cross-fading from the loop before; the loop already playing
    /// goes on where it is.
    /// </summary>
    public void PlayMusic(SoundId id)
    {
        if (!id.IsValid || id.Index >= _bank.Count) return;
        int incoming = -1;
        for (int i = 0; i < _music.Length; i++)
        {
            ref var m = ref _music[i];
            if (m.IsFree) continue;
            if (m.Sound == id.Index)
            {
                incoming = i;
                m.Target = 1f;
                m.Step = _musicFadeStep;
            }
        }
        for (int i = 0; i < _music.Length; i++)
        {
            if (i == incoming || _music[i].IsFree) continue;
            _music[i].Target = 0f;
            _music[i].Step = _musicFadeStep;
        }
        if (incoming >= 0) return;

        // The slot to use is a free one, else the quieter of the two fading out.
        int slot = _music[0].IsFree ? 0 : _music[1].IsFree ? 1 : _music[0].Gain <= _music[1].Gain ? 0 : 1;
        ref var fresh = ref _music[slot];
        fresh.Sound = id.Index;
        fresh.Position = 0;
        // Music asked for before anything has been mixed starts at full level rather than fading in from silence.
        fresh.Gain = _position == 0 ? 1f : 0f;
        fresh.Target = 1f;
        fresh.Step = _musicFadeStep;
    }

    /// <summary>Fades the music out.</summary>
    public void StopMusic()
    {
        for (int i = 0; i < _music.Length; i++)
        {
            _music[i].Target = 0f;
            _music[i].Step = _musicFadeStep;
        }
    }

    /// <summary>Mixes the next <c>output.Length</c> samples into <paramref name="output"/> (overwriting it) and moves time on by as much.</summary>
    public void Mix(Span<float> output)
    {
        if (_position == 0)
        {
            // Levels set before the first sample apply from it, rather than ramping in from the defaults.
            _master = _masterTarget;
            _effects = _effectsTarget;
            _musicGain = _musicTarget;
        }
        for (int done = 0; done < output.Length;)
        {
            int n = Math.Min(ChunkSize, output.Length - done);
            MixChunk(output.Slice(done, n));
            done += n;
        }
    }

    private void MixChunk(Span<float> output)
    {
        int n = output.Length;
        var effects = _effectsBus.AsSpan(0, n);
        var music = _musicBus.AsSpan(0, n);
        effects.Clear();
        music.Clear();

        bool duck = MusicHeldDown;
        for (int i = 0; i < _voices.Length; i++)
        {
            ref var v = ref _voices[i];
            if (v.IsFree) continue;
            // The owner's end is seen at the block after it; the fade takes the rest.
            if (!v.Releasing && v.Owner is not null && v.Owner.IsDestroyed) BeginRelease(ref v);
            var sound = _bank[new SoundId(v.Sound)];
            if (sound.Ducks && !v.Releasing) duck = true;
            RenderVoice(ref v, sound.Samples, sound.Bus == AudioBus.Music ? music : effects);
        }
        for (int i = 0; i < _music.Length; i++)
        {
            if (!_music[i].IsFree) RenderMusic(ref _music[i], _bank[new SoundId(_music[i].Sound)].Samples, music);
        }

        float duckTarget = duck ? _duckLevel : 1f;
        float master = _master, fx = _effects, mu = _musicGain, dk = _duck;
        for (int i = 0; i < n; i++)
        {
            dk = dk > duckTarget ? MathF.Max(duckTarget, dk - _duckDownStep) : MathF.Min(duckTarget, dk + _duckUpStep);
            master = Approach(master, _masterTarget, _rampStep);
            fx = Approach(fx, _effectsTarget, _rampStep);
            mu = Approach(mu, _musicTarget, _rampStep);
            output[i] = (effects[i] * fx + music[i] * mu * dk) * master;
        }
        _master = master;
        _effects = fx;
        _musicGain = mu;
        _duck = dk;
        _limiter.Process(output);
        _position += n;
    }

    private static float Approach(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    private void RenderVoice(ref Voice v, float[] samples, Span<float> bus)
    {
        int last = samples.Length - 1;
        double pos = v.Position, rate = v.Rate;
        float gain = v.Gain, fade = v.Fade, fadeStep = v.Releasing ? _releaseStep : 0f;
        for (int i = 0; i < bus.Length; i++)
        {
            int ip = (int)pos;
            if (ip >= last)
            {
                Free(ref v);
                return;
            }
            if (fadeStep != 0f)
            {
                fade -= fadeStep;
                if (fade <= 0f)
                {
                    Free(ref v);
                    return;
                }
            }
            float frac = (float)(pos - ip);
            float a = samples[ip];
            bus[i] += (a + (samples[ip + 1] - a) * frac) * gain * fade;
            pos += rate;
        }
        v.Position = pos;
        v.Fade = fade;
    }

    private static void RenderMusic(ref MusicVoice m, float[] samples, Span<float> bus)
    {
        int length = samples.Length;
        int pos = (int)m.Position;
        float gain = m.Gain;
        for (int i = 0; i < bus.Length; i++)
        {
            if (gain != m.Target) gain = Approach(gain, m.Target, m.Step);
            bus[i] += samples[pos] * gain;
            if (++pos == length) pos = 0;
        }
        m.Position = pos;
        m.Gain = gain;
        if (gain <= 0f && m.Target <= 0f) m.Sound = -1;
    }

    private static void BeginRelease(ref Voice v)
    {
        v.Releasing = true;
        v.Owner = null;
    }

    private static void Free(ref Voice v)
    {
        v.Sound = -1;
        v.Owner = null;
        v.Releasing = false;
    }

    // True when b is a better voice to give up than a: a lower priority, or the same and older.
    private bool Outranks(in Voice a, in Voice b)
    {
        int pa = _bank[new SoundId(a.Sound)].Priority, pb = _bank[new SoundId(b.Sound)].Priority;
        return pb < pa || (pb == pa && b.StartedAt < a.StartedAt);
    }

    private int FreeSlot()
    {
        int quietest = -1;
        for (int i = 0; i < _voices.Length; i++)
        {
            if (_voices[i].IsFree) return i;
            if (_voices[i].Releasing && (quietest < 0 || _voices[i].Fade < _voices[quietest].Fade)) quietest = i;
        }
        // At most MaxVoices are live and there are more slots than that, so some slot is fading out.
        System.Diagnostics.Debug.Assert(quietest >= 0, "a slot is free or fading");
        return quietest;
    }
}
