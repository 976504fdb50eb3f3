namespace RicochetRun.Game.Hud;

/// <summary>
/// Moments the player should feel as well as see: a follower hit, something crushed by the shield, the shield
/// losing a charge. Raised by the game's rules, heard by the screen shake and the runner's flash.
/// </summary>
/// <remarks>
/// Static like the game's event hub, and like it per thread for a game on an <see cref="IsolatedThread"/>: every
/// listener removes its handler when it is disabled. A listener that throws is logged and the others still hear.
/// </remarks>
public static class GameFeel
{
    private sealed class Lists
    {
        public Action? FollowerHit;
        public Action? Crushed;
        public Action? ShieldChargeLost;
    }

    private static Lists Hub => ThreadScoped<Lists>.Value;

    public static event Action FollowerHit { add => Hub.FollowerHit += value; remove => Hub.FollowerHit -= value; }

    public static event Action Crushed { add => Hub.Crushed += value; remove => Hub.Crushed -= value; }

    public static event Action ShieldChargeLost { add => Hub.ShieldChargeLost += value; remove => Hub.ShieldChargeLost -= value; }

    public static void RaiseFollowerHit() => HandlerList.Raise(Hub.FollowerHit, nameof(FollowerHit));

    public static void RaiseCrushed() => HandlerList.Raise(Hub.Crushed, nameof(Crushed));

    public static void RaiseShieldChargeLost() => HandlerList.Raise(Hub.ShieldChargeLost, nameof(ShieldChargeLost));
}
