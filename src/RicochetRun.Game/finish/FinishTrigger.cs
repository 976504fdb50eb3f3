using RicochetRun.Platform.Physics;

/// <summary>
/// The volume across the track at the finish line: the runner entering it starts the finish sequence, and a
/// bullet that flies into it is removed so that nothing keeps firing into the houses.
/// </summary>
public class FinishTrigger : Behaviour
{
    public WinState? _winState;

    protected override void Awake()
    {
        _winState = World.FindObjectOfType<WinState>();
        // The finish sequence must not start before the runner gets here; house contacts still reach it.
        if (_winState != null) _winState.Enabled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.SceneObject;
        if (o.GetComponent<Player>() != null)
        {
            if (_winState != null) _winState.Enabled = true;
        }
        else if (o.GetComponent<Bullet>() is { } bullet)
        {
            bullet.Remove();
        }
    }
}
