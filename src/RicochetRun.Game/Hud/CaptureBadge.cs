namespace RicochetRun.Game.Hud;

/// <summary>Shows its badge while the capture mode (K) is on, so the player knows why the shield fires back in threes.</summary>
public class CaptureBadge : Behaviour
{
    public SceneObject _badge = null!;

    protected override void Update()
    {
        bool on = CpiState.Capturing;
        if (_badge.ActiveSelf != on) _badge.SetActive(on);
    }
}
