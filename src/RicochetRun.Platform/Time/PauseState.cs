using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Time;

/// <summary>
/// Who is holding game time still: a menu, a panel, the window losing focus. Game time stands still while
/// anyone holds it, so a panel opened over another releases only its own hold when it closes.
/// </summary>
/// <remarks>
/// A hold or release takes effect at the start of the next frame (<see cref="GameTime.IsPaused"/>), so every
/// part of one frame sees the same answer and a paused stretch fits between two whole frames: the frames after
/// it are the frames that would have followed without it. A holder that is an engine object and has been
/// destroyed lets go by itself, so a panel lost with its scene never leaves the next scene frozen.
/// </remarks>
public sealed class PauseState
{
    private readonly List<object> _holders = [];

    /// <summary>True while anyone holds the pause; the frame follows it from its next start.</summary>
    public bool IsHeld
    {
        get
        {
            DropGone();
            return _holders.Count > 0;
        }
    }

    /// <summary>Raised when the pause is first taken and when the last holder lets go, with the new state.</summary>
    public event Action<bool>? Changed;

    /// <summary>Takes a hold for <paramref name="holder"/>; holding twice counts once.</summary>
    public void Hold(object holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        bool was = IsHeld;
        if (!_holders.Contains(holder)) _holders.Add(holder);
        if (!was) Changed?.Invoke(true);
    }

    /// <summary>Lets go of <paramref name="holder"/>'s hold, if it has one.</summary>
    public void Release(object holder)
    {
        if (!_holders.Remove(holder)) return;
        if (!IsHeld) Changed?.Invoke(false);
    }

    public bool IsHeldBy(object holder) => _holders.Contains(holder);

    private void DropGone()
    {
        bool dropped = false;
        for (int i = _holders.Count - 1; i >= 0; i--)
        {
            if (_holders[i] is EngineObject o && o.IsDestroyed)
            {
                _holders.RemoveAt(i);
                dropped = true;
            }
        }
        if (dropped && _holders.Count == 0) Changed?.Invoke(false);
    }
}
