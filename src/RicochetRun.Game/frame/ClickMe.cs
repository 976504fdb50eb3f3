/// <summary>Raises a shared event when tapped, and shrinks a little each time.</summary>
public class ClickMe : Behaviour
{
    public GameEventsSO OnTolvUp = null!;

    protected override void OnTap()
    {
        OnTolvUp.InvokeEvent();
        Transform.LocalScale *= 0.9f;
    }
}
