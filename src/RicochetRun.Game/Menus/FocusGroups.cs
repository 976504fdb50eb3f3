namespace RicochetRun.Game.Menus;

/// <summary>The <see cref="FocusGroup"/>s showing now, in the order they appeared; the last one has the focus.</summary>
/// <remarks>
/// While a panel listens for a key to bind (<see cref="Listen"/>), the keys mean nothing else: no ring moves, no
/// button is pressed, Esc closes nothing. That holds to the end of the frame in which the listening stopped, so the key
/// that ended it is not read again by whatever runs after the listener in that frame.
/// </remarks>
public sealed class FocusGroups : IEngineModule, IEngineAware
{
    private readonly List<FocusGroup> _shown = [];
    private Engine? _engine;
    private object? _listener;
    private long _listenedUntil = -1;

    void IEngineAware.Attach(Engine engine) => _engine = engine;

    /// <summary>Whether keys are being listened for to bind, now or earlier in this frame.</summary>
    public bool IsListening => _listener is not null || (_engine is not null && _engine.Time.FrameCount <= _listenedUntil);

    /// <summary><paramref name="listener"/> takes the keys until <see cref="StopListening"/>.</summary>
    public void Listen(object listener) => _listener = listener ?? throw new ArgumentNullException(nameof(listener));

    public void StopListening(object listener)
    {
        if (!ReferenceEquals(_listener, listener)) return;
        _listener = null;
        _listenedUntil = _engine?.Time.FrameCount ?? -1;
    }

    public static FocusGroups Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAddModule<FocusGroups>();
    }

    /// <summary>The panel shown last that is still showing, or null when no panel is up.</summary>
    public FocusGroup? Top
    {
        get
        {
            for (int i = _shown.Count - 1; i >= 0; i--)
                if (_shown[i] != null && _shown[i].IsActiveAndEnabled) return _shown[i];
            return null;
        }
    }

    internal void Shown(FocusGroup group)
    {
        _shown.Remove(group);
        _shown.Add(group);
    }

    internal void Hidden(FocusGroup group) => _shown.Remove(group);

    // A group of an unloaded scene that never saw its disable (destroyed with its scene) must not keep the scene alive.
    void IEngineModule.EndOfFrame() => _shown.RemoveAll(g => g == null);
}
