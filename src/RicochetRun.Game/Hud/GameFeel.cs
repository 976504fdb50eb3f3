namespace RicochetRun.Game.Hud;

/// <summary>
/// Moments the player should feel as well as see: a follower hit, something crushed by the shield, the shield
/// losing a charge. Raised by the game's rules, heard by the screen shake and the runner's flash.
/// </summary>
/// <remarks>Static like the game's event hub: every listener removes its handler when it is disabled.</remarks>
public static class GameFeel
{
    public static event Action? FollowerHit;

    public static event Action? Crushed;

    public static event Action? ShieldChargeLost;

    public static void RaiseFollowerHit() => FollowerHit?.Invoke();

    public static void RaiseCrushed() => Crushed?.Invoke();

    public static void RaiseShieldChargeLost() => ShieldChargeLost?.Invoke();
}
