namespace RicochetRun.Platform.Animation;

public enum RagdollState
{
    Alive,
    /// <summary>Limp: the limbs fall under gravity, joined at the joints.</summary>
    Dead,
    /// <summary>Held in its current pose.</summary>
    Frozen,
}
