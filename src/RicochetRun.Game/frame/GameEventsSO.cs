/// <summary>An event shared through a data asset instead of static code.</summary>
public class GameEventsSO : DataAsset
{
    public Action? GameEvent { get; set; }

    public void InvokeEvent() => HandlerList.Raise(GameEvent, nameof(GameEvent));
}
