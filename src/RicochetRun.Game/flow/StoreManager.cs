/// <summary>Holds its object at the world origin with no turn, whatever its parents do.</summary>
public class StoreManager : Behaviour
{
    protected override void Update() => EventManager.ResetTransform(Transform);
}
