using RicochetRun.Platform.Physics;

/// <summary>
/// Whatever a bullet or the shield can kill. Attackers look it up on the object they touched, so the
/// implementer sits on the object that carries both the collider and its rigid body.
/// </summary>
public interface IDestroyable
{
    /// <summary>Once true, bullets leave the thing alone.</summary>
    bool isDead { get; set; }

    /// <summary>Takes hit points and runs the thing's own death handling; attackers add only their own effects.</summary>
    void ReduceHealth(int damage);

    /// <summary>The body on which attackers apply the death effects (layer, release, push).</summary>
    Rigidbody ObjectRb { get; set; }

    int GetHealth();
}
