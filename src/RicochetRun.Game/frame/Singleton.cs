/// <summary>
/// Keeps the first live instance of <typeparamref name="T"/> registered; any later one removes its own
/// object (at the end of the frame) and leaves <see cref="StaticInstance{T}.Instance"/> alone.
/// </summary>
public abstract class Singleton<T> : StaticInstance<T> where T : Singleton<T>
{
    protected override void Awake()
    {
        if (Instance != null)
        {
            World.Destroy(SceneObject);
            return;
        }
        base.Awake();
    }
}
