namespace RicochetRun.Platform.Animation;

/// <summary>How a built humanoid looks and which layer it is on.</summary>
public sealed record HumanoidStyle
{
    public Rgba Body { get; init; } = new(0.2f, 0.45f, 0.95f);

    public Rgba Skin { get; init; } = new(1f, 0.8f, 0.62f);

    public Rgba Legs { get; init; } = new(0.18f, 0.2f, 0.32f);

    /// <summary>The physics layer of the root and every limb.</summary>
    public int Layer { get; init; }

    /// <summary>A capsule around the whole standing body on the root (for shots and triggers aimed at the character).</summary>
    public bool RootCollider { get; init; }

    /// <summary>Makes the root collider a trigger.</summary>
    public bool RootColliderIsTrigger { get; init; }

    /// <summary>The animation states and clips of the character's <see cref="Animator"/>; none leaves it standing still.</summary>
    public AnimatorClips? Clips { get; init; }
}
