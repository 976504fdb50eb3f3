using RicochetRun.Platform.Animation;

/// <summary>Runs a demo character down the track through its transform, and back to the start at the end; a dead one stops.</summary>
public class PhysicsDemoRunner : Behaviour
{
    public float speed = 3f;
    public float trackEnd = 30f;
    public float trackStart = -2f;

    private RagdollController? _ragdoll;

    protected override void Awake() => _ragdoll = GetComponent<RagdollController>();

    protected override void Update()
    {
        if (_ragdoll != null && _ragdoll.State != RagdollState.Alive) return;
        var p = Transform.Position;
        p.Z += speed * World.Time.DeltaTime;
        if (p.Z > trackEnd) p.Z = trackStart;
        Transform.Position = p;
    }
}
