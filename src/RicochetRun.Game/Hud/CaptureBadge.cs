namespace RicochetRun.Game.Hud;

/// <summary>Shows its badge while the capture mode (K) is on, so the player knows why the shield fires back in threes.</summary>
public class CaptureBadge : Behaviour
{
    public SceneObject _badge = null!;

    // After the frame's updates: K is read in one of them, and the badge shows in the same frame.
    protected override void LateUpdate()
    {
        bool on = CpiState.Capturing;
        if (_badge.ActiveSelf != on) _badge.SetActive(on);
    }
}
