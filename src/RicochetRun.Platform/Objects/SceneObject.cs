using System.Numerics;
using RicochetRun.Platform.Scenes;

namespace RicochetRun.Platform.Objects;

/// <summary>
/// An object of a scene: a name, a <see cref="Transform"/>, an active flag, a physics layer and an ordered
/// list of <see cref="Component"/>s.
/// </summary>
/// <remarks>
/// <para><c>new SceneObject(name)</c> creates a live object in the active scene of <see cref="Engine.Current"/>;
/// while a scene is being built, its objects' hooks wait until the build is done.
/// <see cref="CreateTemplate"/> makes a spawn template instead: it belongs to no scene, its hooks never run,
/// and <see cref="Engine.Instantiate(SceneObject)"/> makes live copies of it.</para>
/// </remarks>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    /// <summary>Creates a live object in the active scene of <see cref="Engine.Current"/>.</summary>
    public SceneObject(string name = "Object")
        : this(name, Engine.Current ?? throw new InvalidOperationException(
            "No engine is running on this thread: create spawn templates with SceneObject.CreateTemplate."))
    {
    }

    private SceneObject(string name, Engine? engine, Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        Engine = engine;
        if (parent is not null)
        {
            // Born as a child: never listed as a root of its scene, which keeps cloning big scenes cheap.
            Transform.AttachInitialParent(parent);
            Scene = parent.SceneObject.Scene;
            ActiveInHierarchy = parent.SceneObject.ActiveInHierarchy;
        }
        engine?.RegisterNew(this, asRoot: parent is null);
    }

    /// <summary>Creates a spawn template: no scene, no hooks, cloned with <see cref="Engine.Instantiate(SceneObject)"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, null) { ActiveInHierarchy = false };

    internal static SceneObject CreateForClone(string name, Engine engine, Transform? parent) => new(name, engine, parent);

    /// <summary>The engine that runs this object; null for a spawn template.</summary>
    public Engine? Engine { get; }

    public bool IsTemplate => Engine is null;

    public Transform Transform { get; }

    /// <summary>The scene whose lists hold this object (the persistent scene for objects kept across loads).</summary>
    public Scene? Scene { get; internal set; }

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its ancestors are active (always false for templates).</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>The object has left construction and is not being removed: its components' hooks run.</summary>
    internal bool HooksRun => Lifecycle is LifecycleState.Awake or LifecycleState.DoomedAwake;

    /// <summary>Whether the owning scene's root list currently counts this object.</summary>
    internal bool IsListedRoot { get; set; }

    internal int RootIndex => Scene?.RootIndexOf(this) ?? 0;

    public IReadOnlyList<Component> Components => _components;

    // The list itself, for the engine's own loops: a foreach over the read-only face boxes its enumerator,
    // and the destroy and clone paths run for every bullet.
    internal List<Component> ComponentList => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActiveInHierarchy();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        var c = Internal.ClonePlan.For(type).Create();
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        c.Attach(this);
        _components.Add(c);
        Engine?.OnComponentAdded(c);
    }

    internal void RemoveComponentFromList(Component c) => _components.Remove(c);

    /// <summary>The first component that is a <typeparamref name="T"/> (a class or an interface), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Depth-first search of this object and its descendants; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The same search into <paramref name="results"/> (cleared first), for callers that reuse one list.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && !IsTemplate) return;
        GetComponents(list);
        foreach (var child in Transform.ChildList) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Visits this object and every descendant, parents before children.</summary>
    public void VisitTree(Action<SceneObject> visit)
    {
        visit(this);
        for (int i = 0; i < Transform.Children.Count; i++) Transform.Children[i].SceneObject.VisitTree(visit);
    }

    internal void CheckSameWorld(SceneObject? other)
    {
        if (other is not null && !ReferenceEquals(other.Engine, Engine))
            throw new InvalidOperationException($"'{Name}' and '{other.Name}' belong to different worlds (a template and a live object, or two engines).");
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        if (Engine is not null)
        {
            var newParent = Transform.Parent;
            if (oldParent is null && newParent is not null) Scene?.RemoveRoot(this);
            if (newParent is not null)
            {
                SetSceneRecursive(newParent.SceneObject.Scene);
            }
            else if (oldParent is not null)
            {
                Scene?.AddRoot(this);
            }
        }
        RefreshActiveInHierarchy();
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        foreach (var c in Transform.ChildList) c.SceneObject.SetSceneRecursive(scene);
    }

    internal void RefreshActiveInHierarchy()
    {
        if (IsTemplate) return;
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (HooksRun && Engine is not null)
        {
            if (now) Engine.OnObjectActivated(this);
            else Engine.OnObjectDeactivated(this);
        }
        foreach (var c in Transform.ChildList) c.SceneObject.RefreshActiveInHierarchy();
    }

    internal void ForceActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    internal void ResetActiveSelf(bool value) => _activeSelf = value;

    public Vector3 Position => Transform.Position;
}
