/// <summary>
/// Publishes the newest instance of <typeparamref name="T"/> in <see cref="Instance"/>; the slot is dropped
/// when the application quits. <typeparamref name="T"/> is the deriving class itself, so each class has its own slot.
/// </summary>
public abstract class StaticInstance<T> : Behaviour where T : StaticInstance<T>
{
    private static T? _instance;

    /// <summary>The registered instance, or null when there is none or its object has been removed.</summary>
    public static T? Instance => _instance == null ? null : _instance;

    protected override void Awake() => _instance = (T)this;

    protected override void OnApplicationQuit()
    {
        _instance = null;
        World.Destroy(SceneObject);
    }
}
