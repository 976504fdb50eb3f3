using RicochetRun.Platform.Storage;

namespace RicochetRun.Game.Controls;

/// <summary>
/// The keys bound to each <see cref="ControlAction"/>, two per action, kept in the preferences as
/// <c>Controls.{Action}.{1|2}</c> holding the key's number. A key the player never changed is not stored, so a
/// later change of a default reaches them.
/// </summary>
/// <remarks>
/// A key belongs to one slot at most: binding a key that another slot holds swaps the two, so no key ever does two
/// things and no action silently loses its last key. The game's fixed keys (<see cref="IsReserved"/>) cannot be
/// bound. A stored value that is not a key, or is a fixed key, reads as the default, as a damaged preference would.
/// </remarks>
public sealed class ControlBindings : IEngineModule, IEngineAware
{
    public const int Slots = 2;

    private static readonly ControlAction[] Actions = Enum.GetValues<ControlAction>();

    private Engine _engine = null!;

    void IEngineAware.Attach(Engine engine) => _engine = engine;

    public static ControlBindings Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAddModule<ControlBindings>();
    }

    /// <summary>Raised after a binding changes.</summary>
    public event Action? Changed;

    public static IReadOnlyList<ControlAction> AllActions => Actions;

    private Preferences Preferences => _engine.Preferences;

    /// <summary>The key in <paramref name="slot"/> (0 or 1) of <paramref name="action"/>; <see cref="Key.None"/> when empty.</summary>
    public Key Get(ControlAction action, int slot)
    {
        CheckSlot(slot);
        var name = PreferenceKey(action, slot);
        if (!Preferences.HasKey(name)) return Default(action, slot);
        int stored = Preferences.GetInt(name);
        var key = (Key)stored;
        if (key == Key.None) return Key.None;
        return Enum.IsDefined(key) && !IsReserved(key) ? key : Default(action, slot);
    }

    /// <summary>Whether a held or pressed key in <paramref name="keys"/> is bound to <paramref name="action"/>.</summary>
    public bool Any(ControlAction action, ISet<Key> keys)
    {
        for (int slot = 0; slot < Slots; slot++)
        {
            var key = Get(action, slot);
            if (key != Key.None && keys.Contains(key)) return true;
        }
        return false;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="slot"/> of <paramref name="action"/>; the slot that held the
    /// key before takes this slot's old key. A reserved key is refused (false); <see cref="Key.None"/> empties the slot.
    /// </summary>
    public bool Set(ControlAction action, int slot, Key key)
    {
        CheckSlot(slot);
        if (key != Key.None && (IsReserved(key) || !Enum.IsDefined(key))) return false;
        var old = Get(action, slot);
        if (old == key) return true;
        if (key != Key.None && Find(key) is (ControlAction otherAction, int otherSlot)) Store(otherAction, otherSlot, old);
        Store(action, slot, key);
        Changed?.Invoke();
        return true;
    }

    /// <summary>Every action back to its default keys.</summary>
    public void ResetAll()
    {
        foreach (var action in Actions)
            for (int slot = 0; slot < Slots; slot++)
                Preferences.DeleteKey(PreferenceKey(action, slot));
        Changed?.Invoke();
    }

    /// <summary>The slot that holds <paramref name="key"/>, if any.</summary>
    public (ControlAction Action, int Slot)? Find(Key key)
    {
        foreach (var action in Actions)
            for (int slot = 0; slot < Slots; slot++)
                if (Get(action, slot) == key) return (action, slot);
        return null;
    }

    /// <summary>
    /// Keys that keep one meaning everywhere: Esc goes back and pauses, K and Space are the game's own keys, F11 and
    /// F12 the window's.
    /// </summary>
    public static bool IsReserved(Key key) => key is Key.None or Key.Escape or Key.K or Key.Space or Key.F11 or Key.F12;

    public static Key Default(ControlAction action, int slot)
    {
        CheckSlot(slot);
        return (action, slot) switch
        {
            (ControlAction.SteerLeft, 0) => Key.Left,
            (ControlAction.SteerLeft, _) => Key.A,
            (ControlAction.SteerRight, 0) => Key.Right,
            (ControlAction.SteerRight, _) => Key.D,
            (ControlAction.StartRun, 0) => Key.Enter,
            (ControlAction.StartRun, _) => Key.Up,
            (ControlAction.Pause, 0) => Key.P,
            _ => Key.None,
        };
    }

    public static string PreferenceKey(ControlAction action, int slot)
    {
        CheckSlot(slot);
        return (uint)action < (uint)Names.Length ? Names[(int)action][slot] : $"Controls.{action}.{slot + 1}";
    }

    // The names are read at every frame (steering and the start and pause keys): made once, not a string a look.
    private static readonly string[][] Names =
        [.. Actions.Select(a => Enumerable.Range(1, Slots).Select(n => $"Controls.{a}.{n}").ToArray())];

    private void Store(ControlAction action, int slot, Key key)
    {
        var name = PreferenceKey(action, slot);
        if (key == Default(action, slot)) Preferences.DeleteKey(name);
        else Preferences.SetInt(name, (int)key);
    }

    private static void CheckSlot(int slot)
    {
        if ((uint)slot >= Slots) throw new ArgumentOutOfRangeException(nameof(slot), slot, $"a slot is 0 to {Slots - 1}");
    }
}
