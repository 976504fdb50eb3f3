using RicochetRun.Platform.Animation;

/// <summary>
/// Hit points of a character or a bullet. At zero or below a character goes limp with its dead material;
/// a thing without a ragdoll (a bullet) is removed a little later instead.
/// </summary>
public class Health : Behaviour
{
    /// <summary>Seconds a spent thing without a ragdoll stays before it is removed.</summary>
    public const float NonePuppetRemovalDelay = 5f;

    public int health;
    public RagdollController _ragdoll = null!;
    public Material _deadMaterial = null!;
    public MeshRenderer _renderer = null!;

    public int GetHealth() => health;

    public void ReduceHealth(int reduceHealtValue)
    {
        health -= reduceHealtValue;
        CheckHealthValue();
    }

    public void ReduceHealthNonePuppet(int reduceHealtValue)
    {
        health -= reduceHealtValue;
        CheckHealthValueNonePuppet();
    }

    // Runs again at every reduction past zero; setting the same mode, state and material changes nothing.
    private void CheckHealthValue()
    {
        if (health > 0) return;
        _ragdoll.Mode = RagdollMode.Active;
        _ragdoll.State = RagdollState.Dead;
        _renderer.SharedMaterial = _deadMaterial;
    }

    // Each further reduction books another removal; the earliest one wins. A bullet goes its own way out,
    // which for a pooled one is back into its pool.
    private void CheckHealthValueNonePuppet()
    {
        if (health > 0) return;
        if (GetComponent<Bullet>() is { } bullet) bullet.Remove(NonePuppetRemovalDelay);
        else World.Destroy(SceneObject, NonePuppetRemovalDelay);
    }
}
