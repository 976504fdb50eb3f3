using RicochetRun.Platform.Physics;

/// <summary>
/// A surface that turns a bullet back up the track. <see cref="Reflect"/> sets the bullet's new course
/// through <c>rb</c>, takes one of its hit points and charges the shield once through <see cref="SetSize"/>;
/// the bullet reads its hit points afterwards to know whether it is spent.
/// </summary>
public interface IReflector
{
    string? GetName();

    void Reflect(Rigidbody rb, Health _healthValue, Bullet bullet);

    /// <summary>Charges the shield for one reflected bullet; called by the reflector's own <see cref="Reflect"/>.</summary>
    void SetSize();
}
