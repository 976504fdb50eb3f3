/// <summary>Raises a resource by five on every press of the primary pointer.</summary>
public class LevelIncreaser : Behaviour
{
    public Resource lp = null!;

    protected override void Update()
    {
        if (World.Input.GetMouseButtonDown(0)) lp.Increase(5);
    }
}
