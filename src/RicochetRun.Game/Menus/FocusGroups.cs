namespace RicochetRun.Game.Menus;

/// <summary>The <see cref="FocusGroup"/>s showing now, in the order they appeared; the last one has the focus.</summary>
public sealed class FocusGroups : IEngineModule
{
    private readonly List<FocusGroup> _shown = [];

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
