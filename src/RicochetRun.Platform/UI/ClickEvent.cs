namespace RicochetRun.Platform.UI;

/// <summary>
/// A button's click handlers: authored (persistent) handlers, then the ones added at run time, in order.
/// Removing a run-time handler leaves the authored ones alone; a click sees the list as it was when it began.
/// </summary>
public sealed class ClickEvent
{
    private readonly List<Action> _persistent = [];
    private List<Action> _runtime = [];

    public int PersistentCount => _persistent.Count;

    public int RuntimeCount => _runtime.Count;

    /// <summary>Adds a handler that is part of the authored object (kept by <see cref="RemoveAllListeners"/>).</summary>
    public void AddPersistentListener(Action handler) => _persistent.Add(handler);

    public void AddListener(Action handler) => _runtime = [.. _runtime, handler];

    public void RemoveListener(Action handler)
    {
        int i = _runtime.LastIndexOf(handler);
        if (i < 0) return;
        var copy = new List<Action>(_runtime);
        copy.RemoveAt(i);
        _runtime = copy;
    }

    /// <summary>Removes the handlers added at run time; authored ones stay.</summary>
    public void RemoveAllListeners() => _runtime = [];

    public void Invoke()
    {
        var persistent = _persistent.ToArray();
        var runtime = _runtime;
        foreach (var h in persistent) h();
        foreach (var h in runtime) h();
    }
}
