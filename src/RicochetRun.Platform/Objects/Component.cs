namespace RicochetRun.Platform.Objects;

/// <summary>
/// The base of everything attached to a <see cref="SceneObject"/>: lookups and the owner's transform.
/// Components with hooks derive from <see cref="Behaviour"/>.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;

    /// <summary>How to clone this component's type, found once for it (see <see cref="Internal.ClonePlan"/>).</summary>
    internal Internal.ClonePlan? ClonePlan;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine that runs this component's object; null on a spawn template.</summary>
    public Engine? Engine => _sceneObject?.Engine;

    internal void Attach(SceneObject owner)
    {
        if (_sceneObject is not null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{_sceneObject.Name}'.");
        _sceneObject = owner;
        Name = owner.Name;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class =>
        SceneObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>The engine this component runs in; throws on a template, where no engine exists.</summary>
    protected Engine World => Engine ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' is part of a template and has no engine.");

    public override string ToString() => $"{(_sceneObject is null ? "(detached)" : _sceneObject.Name)} ({GetType().Name})";
}
