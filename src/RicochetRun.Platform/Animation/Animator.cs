using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Animation;

/// <summary>
/// A character's animation state machine, driven by named triggers and booleans. Its clips (idle, run,
/// fire, shield, dance, win) pose the character's child objects procedurally.
/// </summary>
public sealed class Animator : Behaviour
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);

    /// <summary>Fires a trigger; the state machine consumes it at its next update.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
}
