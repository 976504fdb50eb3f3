using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Scenes;

/// <summary>A loaded scene: its build index, its name and its root objects in authored order.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];
    private bool _rootsDirty;

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>The index in the build list; -1 for the scene that holds objects kept across loads.</summary>
    public int BuildIndex { get; }

    public bool IsLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> RootObjects
    {
        get
        {
            Compact();
            return _roots;
        }
    }

    internal void AddRoot(SceneObject o)
    {
        Compact();
        if (!o.IsListedRoot) _roots.Add(o);
        o.IsListedRoot = true;
    }

    /// <summary>Removal is lazy: a whole scene's worth of removals then costs one pass, not one search each.</summary>
    internal void RemoveRoot(SceneObject o)
    {
        if (!o.IsListedRoot) return;
        o.IsListedRoot = false;
        _rootsDirty = true;
    }

    internal int RootIndexOf(SceneObject o)
    {
        Compact();
        return _roots.IndexOf(o);
    }

    private void Compact()
    {
        if (!_rootsDirty) return;
        _rootsDirty = false;
        int kept = 0;
        for (int i = 0; i < _roots.Count; i++)
        {
            var r = _roots[i];
            if (r.IsListedRoot && ReferenceEquals(r.Scene, this) && !r.IsDestroyed) _roots[kept++] = r;
        }
        _roots.RemoveRange(kept, _roots.Count - kept);
    }

    public override string ToString() => $"{BuildIndex} \"{Name}\"";
}
