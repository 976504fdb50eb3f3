/// <summary>
/// A stack of inactive components cloned from one spawn template. It is filled at construction, grows by one clone
/// whenever it runs dry, and takes an object back the moment the object's scene object is deactivated. It takes
/// back only what it cloned itself: an object of another pool pushed here would later be handed out as this
/// template's, so <see cref="Push"/> refuses it.
/// </summary>
public class ObjectPoolTolv<T> : IPool<T> where T : Component, IPoolable<T>
{
    private readonly Action<T>? pullObject;
    private readonly Action<T>? pushObject;
    private readonly Stack<T> pooledObjects = new();
    private readonly SceneObject spawnTemplate;

    // Mirrors the stack, so that an object deactivated twice without a pull in between is not stacked twice.
    private readonly HashSet<T> _onStack = [];

    // Every object this pool cloned and still knows to be alive.
    private readonly HashSet<T> _made = [];
    private readonly Action<T> _push;
    private readonly Engine _engine;

    public ObjectPoolTolv(SceneObject pooledObject, int numToSpawn)
        : this(pooledObject, null, null, numToSpawn)
    {
    }

    public ObjectPoolTolv(SceneObject pooledObject, Action<T>? pullObject, Action<T>? pushObject, int numToSpawn)
    {
        ArgumentNullException.ThrowIfNull(pooledObject);
        _engine = Engine.Current ?? throw new InvalidOperationException("A pool clones into the running engine, and none is running on this thread.");
        spawnTemplate = pooledObject;
        this.pullObject = pullObject;
        this.pushObject = pushObject;
        _push = Push;
        Spawn(numToSpawn);
    }

    public int PooledCount => pooledObjects.Count;

    private void Spawn(int numToSpawn)
    {
        for (int i = 0; i < numToSpawn; i++)
        {
            var t = Clone();
            pooledObjects.Push(t);
            _onStack.Add(t);
            t.SceneObject.SetActive(false);
        }
    }

    public T Pull()
    {
        var t = PopLive() ?? Clone();
        t.SceneObject.SetActive(true);
        t.Initialize(_push);
        pullObject?.Invoke(t);
        return t;
    }

    public T Pull(Vec3 position)
    {
        var t = Pull();
        t.Transform.Position = position;
        return t;
    }

    public T Pull(Vec3 position, Quaternion rotation)
    {
        var t = Pull();
        t.Transform.Position = position;
        t.Transform.Rotation = rotation;
        return t;
    }

    /// <summary>
    /// Takes an object, places it under <paramref name="parent"/> at the pose while it is still inactive, then
    /// activates it and runs the pull steps of <see cref="Pull()"/>. What the object carries (a rigid body, a
    /// trigger) starts where it is placed, rather than where it was put away and then moved.
    /// </summary>
    public T Pull(Vec3 position, Quaternion rotation, Transform? parent)
    {
        var t = PopLive();
        if (t == null)
        {
            t = Made(_engine.Instantiate(spawnTemplate, position, rotation, parent));
        }
        else
        {
            var transform = t.Transform;
            if (!ReferenceEquals(transform.Parent, parent)) transform.SetParent(parent, keepWorld: false);
            transform.Position = position;
            transform.Rotation = rotation;
            t.SceneObject.SetActive(true);
        }
        t.Initialize(_push);
        pullObject?.Invoke(t);
        return t;
    }

    public SceneObject PullSceneObject() => Pull().SceneObject;

    public SceneObject PullSceneObject(Vec3 position) => Pull(position).SceneObject;

    public SceneObject PullSceneObject(Vec3 position, Quaternion rotation) => Pull(position, rotation).SceneObject;

    public void Push(T t)
    {
        ArgumentNullException.ThrowIfNull(t);
        if (!_made.Contains(t))
        {
            throw new InvalidOperationException(
                $"'{t.SceneObject.Name}' was not cloned by this pool from its template '{spawnTemplate.Name}'; give it back to the pool it came from.");
        }
        if (_onStack.Add(t))
        {
            pooledObjects.Push(t);
            pushObject?.Invoke(t);
        }
        t.SceneObject.SetActive(false);
    }

    // Objects of an unloaded scene are gone; they are dropped rather than handed out.
    private T? PopLive()
    {
        while (pooledObjects.Count > 0)
        {
            var t = pooledObjects.Pop();
            _onStack.Remove(t);
            if (t != null) return t;
            _made.Remove(t!);
        }
        return null;
    }

    private T Clone() => Made(_engine.Instantiate(spawnTemplate));

    private T Made(SceneObject clone)
    {
        var t = clone.GetComponent<T>()
            ?? throw new InvalidOperationException($"The spawn template '{spawnTemplate.Name}' has no {typeof(T).Name}.");
        _made.Add(t);
        return t;
    }
}
