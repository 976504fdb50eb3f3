/// <summary>
/// Publishes the newest instance of <typeparamref name="T"/> in <see cref="Instance"/>; the slot is dropped
/// when the application quits. <typeparamref name="T"/> is the deriving class itself, so each class has its own slot.
/// </summary>
public abstract class StaticInstance<T> : Behaviour where T : StaticInstance<T>
{
    // One slot per T, and per thread for a game on an IsolatedThread.
    private static T? Registered
    {
        get => ThreadScopedInstance<T>.Value;
        set => ThreadScopedInstance<T>.Value = value;
    }

    /// <summary>The registered instance, or null when there is none or its object has been removed.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1000", Justification = "The class-wide Instance of each singleton type is what the game reaches its pieces by.")]
    public static T? Instance => Registered == null ? null : Registered;

    protected override void Awake() => Registered = (T)this;

    protected override void OnApplicationQuit()
    {
        Registered = null;
        World.Destroy(SceneObject);
    }
}
