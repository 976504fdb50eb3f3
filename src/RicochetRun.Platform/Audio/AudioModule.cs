using RicochetRun.Platform.Input;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Audio;

/// <summary>
/// The engine's sound: an <see cref="AudioMixer"/> fed by the engine's seeded random source, the player's
/// <see cref="AudioSettings"/>, and the sinks the host adds (a device, a WAV file). At the end of every frame it
/// mixes the frame's share of samples (its unscaled duration at the bank's rate) and hands them to each sink,
/// so that the sound of frame N starts at (N − 1) frame times into the output, whatever the host.
/// </summary>
/// <remarks>
/// Game code plays by name: <c>AudioModule.Of(World)?.Play("shot", this)</c>. Mixing happens on the frame
/// thread in blocks of one frame; it allocates nothing once the block buffer has grown to the longest frame.
/// </remarks>
public sealed class AudioModule : IEngineModule, IEngineAware
{
    private readonly Func<SoundBank> _bankSource;
    private readonly Func<bool>? _bankReady;
    private readonly MixerOptions? _options;
    private readonly List<IAudioSink> _sinks = [];
    private readonly HashSet<string> _unknownWarned = new(StringComparer.Ordinal);
    private Engine? _engine;
    private AudioMixer? _mixer;
    private AudioSettings? _settings;
    private float[] _block = new float[2048];
    private double _owed;
    private string? _pendingMusic;
    private bool _musicHeldDown;

    public AudioModule(SoundBank bank, MixerOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(bank);
        _bankSource = () => bank;
        _options = options;
        SampleRate = bank.SampleRate;
    }

    /// <summary>
    /// A module whose bank is asked for only when the first sound is played or mixed, so that a bank still
    /// being rendered elsewhere (while a window shows its first frames) holds nothing up before then.
    /// </summary>
    /// <param name="sampleRate">The rate the bank will have: the sinks are set up, and silence mixed, at it before the bank is there.</param>
    /// <param name="bankSource">Gives the bank, waiting for it if it is still being made.</param>
    /// <param name="bankReady">Whether the bank can be had without waiting; see <see cref="WaitsForBank"/>.</param>
    /// <param name="options">Voices, limiter, ducking and fades; null for the defaults.</param>
    public AudioModule(int sampleRate, Func<SoundBank> bankSource, Func<bool>? bankReady = null, MixerOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(bankSource);
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        SampleRate = sampleRate;
        _bankSource = bankSource;
        _bankReady = bankReady;
        _options = options;
    }

    /// <summary>
    /// The seed of the mix's own variation, taken from the game's seed. The mix never draws from the game's random
    /// source: a button's click, or a sound that a pause or the mute lets through or not, would otherwise change what
    /// the game does next, and a replay would part from its recording. Fixed arithmetic, not
    /// <see cref="HashCode.Combine{T1, T2}"/>: that one is salted per process, and the mix must repeat across launches.
    /// </summary>
    public static int SoundSeed(int gameSeed) => unchecked(gameSeed * -1640531535 ^ 0x534F554E);

    /// <summary>Samples per second of the mix.</summary>
    public int SampleRate { get; }

    /// <summary>The audio module of <paramref name="engine"/>, or null when it runs without sound.</summary>
    public static AudioModule? Of(Engine? engine) => engine?.GetModule<AudioModule>();

    public AudioMixer Mixer
    {
        get
        {
            if (_mixer is not null) return _mixer;
            if (_engine is null || _settings is null) throw new InvalidOperationException("The audio module has not been added to an engine.");
            var bank = _bankSource();
            if (bank.SampleRate != SampleRate) throw new InvalidOperationException($"The bank is at {bank.SampleRate} Hz, the module at {SampleRate} Hz.");
            _mixer = new AudioMixer(bank, new Random(SoundSeed(_engine.Options.Seed)), _options) { MusicHeldDown = _musicHeldDown };
            _settings.ApplyTo(_mixer);
            return _mixer;
        }
    }

    public AudioSettings Settings => _settings ?? throw new InvalidOperationException("The audio module has not been added to an engine.");

    /// <summary>Keeps the music ducked while true (the game is paused); kept for a mixer made later.</summary>
    public bool MusicHeldDown
    {
        get => _musicHeldDown;
        set
        {
            _musicHeldDown = value;
            if (_mixer is not null) _mixer.MusicHeldDown = value;
        }
    }

    /// <summary>
    /// True (the default) to wait for a bank still being made at the first sound, so that every run of a seed
    /// sounds the same. The window sets it false so that its first frames are not held up: until the bank is
    /// there it mixes silence, drops effects and keeps the last music asked for.
    /// </summary>
    public bool WaitsForBank { get; set; } = true;

    /// <summary>True once the mixer is there to play (always, when the module waits for its bank).</summary>
    public bool IsReady => _mixer is not null || WaitsForBank || _bankReady is null || _bankReady();

    /// <summary>The key that mutes and unmutes (<see cref="Key.None"/>: none).</summary>
    public Key MuteKey { get; set; } = Key.None;

    /// <summary>
    /// Whether the module mixes at the end of each frame by itself. A benchmark turns it off and calls
    /// <see cref="MixFrame"/> between frames, to time the mixing on its own.
    /// </summary>
    public bool MixesAtEndOfFrame { get; set; } = true;

    public void Attach(Engine engine)
    {
        _engine = engine;
        _settings = new AudioSettings(engine.Preferences);
        _settings.Changed += () =>
        {
            if (_mixer is not null) _settings.ApplyTo(_mixer);
        };
    }

    /// <summary>Plays a sound by name through <see cref="AudioMixer.Play"/>.</summary>
    /// <param name="name">The sound's name in the bank; an unknown name is warned about once and plays nothing.</param>
    /// <param name="owner">The sound ends when this object is destroyed; null lets it outlive whatever played it.</param>
    /// <param name="volume">Linear level of this play.</param>
    /// <param name="pitch">Speed of this play (2: an octave up).</param>
    public SoundHandle Play(string name, EngineObject? owner = null, float volume = 1f, float pitch = 1f)
    {
        if (!IsReady) return SoundHandle.None;
        var id = Find(name);
        return id.IsValid ? Mixer.Play(id, owner, volume, pitch) : SoundHandle.None;
    }

    /// <summary>Loops the music named <paramref name="name"/>, cross-fading from what plays; the same loop goes on undisturbed.</summary>
    public void PlayMusic(string name)
    {
        if (!IsReady)
        {
            _pendingMusic = name;
            return;
        }
        var id = Find(name);
        if (id.IsValid) Mixer.PlayMusic(id);
    }

    /// <summary>Adds a place for the mix; the module disposes it when the engine quits.</summary>
    public void AddSink(IAudioSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sinks.Add(sink);
    }

    /// <summary>Mixes the samples owed for the frame that just ran and writes them to every sink.</summary>
    public void MixFrame()
    {
        if (_engine is null) return;
        var mixer = IsReady ? Mixer : null;
        if (mixer is not null && _pendingMusic is string music)
        {
            _pendingMusic = null;
            PlayMusic(music);
        }
        _owed += _engine.Time.UnscaledDeltaTime * (double)SampleRate;
        // A hair of slack so that 1/60 s in single precision (735.00006 samples at 44.1 kHz) gives 735, not a
        // sample short every so often.
        int n = (int)(_owed + 1e-3);
        if (n <= 0) return;
        _owed -= n;
        if (_block.Length < n) _block = new float[n];
        var block = _block.AsSpan(0, n);
        if (mixer is not null) mixer.Mix(block);
        else block.Clear();
        for (int i = 0; i < _sinks.Count; i++) _sinks[i].Write(block, SampleRate);
    }

    void IEngineModule.AfterUpdate(float dt)
    {
        if (MuteKey != Key.None && _engine is not null && _engine.Input.GetKeyDown(MuteKey)) Settings.ToggleMute();
    }

    void IEngineModule.EndOfFrame()
    {
        if (MixesAtEndOfFrame) MixFrame();
    }

    void IEngineModule.Quit()
    {
        foreach (var sink in _sinks) sink.Dispose();
        _sinks.Clear();
    }

    private SoundId Find(string name)
    {
        var id = Mixer.Bank.Find(name);
        if (!id.IsValid && _unknownWarned.Add(name)) _engine?.Log.Warning($"No sound named '{name}'; it plays nothing.");
        return id;
    }
}
