/// <summary>An object that knows the way back into the pool it came from.</summary>
public interface IPoolable<T>
{
    /// <summary>Called on every pull with the callback that returns the object to its pool.</summary>
    void Initialize(Action<T> returnAction);

    void ReturnToPool();
}
