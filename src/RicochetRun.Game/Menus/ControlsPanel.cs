using RicochetRun.Game.Controls;

namespace RicochetRun.Game.Menus;

/// <summary>
/// Remapping, opened from the settings panel: two key buttons for each <see cref="ControlAction"/>. Pressing one
/// listens for the next key, which takes that slot (<see cref="ControlBindings.Set"/> swaps it out of the slot that
/// had it); Esc or the gamepad's B, or pressing the same button again, stops listening and keeps the key. The
/// game's fixed keys are not taken. RESET puts every action back to its default keys.
/// </summary>
/// <remarks>
/// While it listens, the focus ring and the pause keys stand aside (<see cref="FocusGroups.Listen"/>). The key that
/// started the listening (Enter on the focused button) is not read as the answer in the same frame.
/// </remarks>
public class ControlsPanel : Behaviour
{
    public const string Listening = "PRESS A KEY";

    /// <summary>The caption of each action's two key buttons, in the order of <see cref="ControlBindings.AllActions"/>.</summary>
    public readonly List<TextLabel[]> _keys = [];

    private ControlBindings? _bindings;
    private (ControlAction Action, int Slot)? _listening;
    private long _listenFrame;

    public ControlsPanel() => RunsWhilePaused = true;

    private ControlBindings Bindings => _bindings ??= ControlBindings.Of(World);

    /// <summary>The slot waiting for a key, if any.</summary>
    public (ControlAction Action, int Slot)? ListeningTo => _listening;

    protected override void OnEnable()
    {
        Bindings.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        Bindings.Changed -= Refresh;
        StopListening();
    }

    /// <summary>What a key button does: listen for its slot's key, or stop listening if it already was.</summary>
    public void Listen(ControlAction action, int slot)
    {
        if (_listening == (action, slot))
        {
            StopListening();
            return;
        }
        _listening = (action, slot);
        _listenFrame = World.Time.FrameCount;
        FocusGroups.Of(World).Listen(this);
        Refresh();
    }

    public void ResetKeys()
    {
        StopListening();
        Bindings.ResetAll();
    }

    protected override void Update()
    {
        if (_listening is not (ControlAction action, int slot) || World.Time.FrameCount == _listenFrame) return;
        var input = World.Input;
        if (PlayerControls.BackPressed(input))
        {
            StopListening();
            return;
        }
        foreach (var key in input.Current.KeysPressed)
        {
            if (ControlBindings.IsReserved(key)) continue;
            StopListening();
            Bindings.Set(action, slot, key);
            return;
        }
    }

    private void StopListening()
    {
        if (_listening is null) return;
        _listening = null;
        FocusGroups.Of(World).StopListening(this);
        Refresh();
    }

    public void Refresh()
    {
        var actions = ControlBindings.AllActions;
        for (int a = 0; a < actions.Count && a < _keys.Count; a++)
            for (int slot = 0; slot < ControlBindings.Slots; slot++)
                _keys[a][slot].Text = _listening == (actions[a], slot) ? Listening : KeyName(Bindings.Get(actions[a], slot));
    }

    /// <summary>A key as a player reads it on the key cap.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "\u2014",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= Key.Keypad0 and <= Key.Keypad9 => "NUM " + ((int)(key - Key.Keypad0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.KeypadEnter => "NUM ENTER",
        Key.LeftShift => "L SHIFT",
        Key.RightShift => "R SHIFT",
        Key.LeftControl => "L CTRL",
        Key.RightControl => "R CTRL",
        Key.LeftAlt => "L ALT",
        Key.RightAlt => "R ALT",
        Key.PageUp => "PG UP",
        Key.PageDown => "PG DN",
        Key.Backspace => "BKSP",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Grave => "`",
        _ => key.ToString().ToUpperInvariant(),
    };
}
