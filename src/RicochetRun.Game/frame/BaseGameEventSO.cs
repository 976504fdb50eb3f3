/// <summary>An event with one argument shared through a data asset.</summary>
public abstract class BaseGameEventSO<T> : DataAsset
{
    public Action<T>? GameEvent { get; set; }

    public virtual void InvokeEvent(T t) => HandlerList.Raise(GameEvent, t, nameof(GameEvent));
}
