namespace RicochetRun.Platform.Audio;

/// <summary>The sounds of a game, by name, all at one sample rate. Built once; read by any number of mixers.</summary>
public sealed class SoundBank
{
    private readonly List<Sound> _sounds = [];
    private readonly Dictionary<string, SoundId> _byName = new(StringComparer.Ordinal);

    public SoundBank(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8000);
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    public int Count => _sounds.Count;

    public Sound this[SoundId id] => _sounds[id.Index];

    public SoundId Add(Sound sound)
    {
        ArgumentNullException.ThrowIfNull(sound);
        if (_byName.ContainsKey(sound.Name)) throw new ArgumentException($"The bank already holds a sound named '{sound.Name}'.", nameof(sound));
        var id = new SoundId(_sounds.Count);
        _sounds.Add(sound);
        _byName.Add(sound.Name, id);
        return id;
    }

    /// <summary>The sound named <paramref name="name"/>, or <see cref="SoundId.None"/>.</summary>
    public SoundId Find(string name) => _byName.TryGetValue(name, out var id) ? id : SoundId.None;

    public IEnumerable<Sound> Sounds => _sounds;
}
