/// <summary>
/// Inactive scene objects kept by name: each template name has a first-in-first-out queue. Callers take an object
/// for a template and give it back explicitly. Templates that share a name share a queue. An object given back
/// while it is already queued stays queued once: queued twice, it would be handed to two callers at the same time.
/// </summary>
public class ObjectPool : Behaviour
{
    public readonly Dictionary<string, Queue<SceneObject>> objectPool = [];

    public static ObjectPool? Instance;

    // Mirrors the queues, so that a second return of the same object is seen without searching them.
    private readonly HashSet<SceneObject> _queued = [];

    protected override void Awake()
    {
        if (Instance == null) Instance = this;
    }

    public SceneObject GetSceneObject(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        if (objectPool.TryGetValue(sceneObject.Name, out var queue))
        {
            while (queue.Count > 0)
            {
                var o = queue.Dequeue();
                _queued.Remove(o);
                if (o == null) continue; // removed with its scene
                o.SetActive(true);
                return o;
            }
        }
        return CreateNewObject(sceneObject);
    }

    public void PoolSceneObject(SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        if (_queued.Add(sceneObject))
        {
            if (objectPool.TryGetValue(sceneObject.Name, out var queue)) queue.Enqueue(sceneObject);
            else objectPool[sceneObject.Name] = new Queue<SceneObject>([sceneObject]);
        }
        sceneObject.SetActive(false);
    }

    // The clone keeps the template's name, so that it comes back under the same key.
    private SceneObject CreateNewObject(SceneObject sceneObject)
    {
        var clone = World.Instantiate(sceneObject);
        clone.Name = sceneObject.Name;
        return clone;
    }
}
