using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Physics;

/// <summary>
/// The base of the colliders that trigger and tap hooks report. A collider without a rigid body on its
/// object is static.
/// </summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports entries and makes no contacts.</summary>
    public bool IsTrigger { get; set; }
}
