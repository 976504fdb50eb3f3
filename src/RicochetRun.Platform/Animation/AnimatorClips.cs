namespace RicochetRun.Platform.Animation;

/// <summary>
/// The states an <see cref="Animator"/> can be in, each a name with the <see cref="AnimationClip"/> that poses it,
/// in the order they were added, and the booleans that hold the machine in a state while they are true. The
/// engine knows no state by name: the game makes one set for its characters and shares it between them.
/// </summary>
public sealed class AnimatorClips
{
    private readonly List<string> _names = [];
    private readonly List<AnimationClip> _clips = [];
    private readonly List<(string Bool, int State)> _holds = [];

    /// <summary>The first state added: where an animator starts unless it names another.</summary>
    public string? DefaultState => _names.Count > 0 ? _names[0] : null;

    /// <summary>The state names, in the order they were added.</summary>
    public IReadOnlyList<string> States => _names;

    /// <summary>Adds a state: a trigger of the same name moves the machine to it.</summary>
    public AnimatorClips Add(string state, AnimationClip clip)
    {
        ArgumentException.ThrowIfNullOrEmpty(state);
        ArgumentNullException.ThrowIfNull(clip);
        if (_names.Contains(state)) throw new ArgumentException($"State '{state}' is already in the set.", nameof(state));
        _names.Add(state);
        _clips.Add(clip);
        return this;
    }

    /// <summary>
    /// While the boolean <paramref name="boolName"/> is true the machine is in <paramref name="state"/>, whatever
    /// the triggers say; when it turns false the last triggered state comes back. A trigger named like a held
    /// state is dropped. The first hold whose boolean is true wins.
    /// </summary>
    public AnimatorClips HoldWhile(string boolName, string state)
    {
        ArgumentException.ThrowIfNullOrEmpty(boolName);
        int index = IndexOf(state);
        if (index < 0) throw new ArgumentException($"No state '{state}' to hold: add it first.", nameof(state));
        _holds.Add((boolName, index));
        return this;
    }

    internal int IndexOf(string? state) => state is null ? -1 : _names.IndexOf(state);

    internal string NameAt(int index) => _names[index];

    internal AnimationClip ClipAt(int index) => _clips[index];

    internal int HoldCount => _holds.Count;

    internal (string Bool, int State) HoldAt(int index) => _holds[index];

    internal bool IsHeld(int state)
    {
        for (int i = 0; i < _holds.Count; i++)
        {
            if (_holds[i].State == state) return true;
        }
        return false;
    }
}
