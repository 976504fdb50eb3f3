using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform;

/// <summary>
/// Finding live objects. An object asked to be destroyed this frame is still found: it is removed from these
/// lists only at the end of the frame.
/// </summary>
public sealed partial class Engine
{
    /// <summary>Live objects of every loaded scene, in creation order (including those asked to be destroyed this frame).</summary>
    public int ObjectCount => _objects.Count;

    /// <summary>Every live object, in creation order; for hosts that draw and for diagnostics.</summary>
    public IReadOnlyList<SceneObject> Objects => _objects;

    /// <summary>Behaviours with an Update, LateUpdate or FixedUpdate that have started (for diagnostics and soak reports).</summary>
    public int UpdatingBehaviourCount => _updateList.Count + _lateUpdateList.Count + _fixedUpdateList.Count;

    /// <summary>The first active object with this name, in creation order.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        }
        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> (class or interface) on an active object.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Every component of type <typeparamref name="T"/> on an active object, into <paramref name="results"/>
    /// (cleared first), so that a caller that looks every frame can reuse one list.
    /// </summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            o.GetComponents(results);
        }
    }
}
