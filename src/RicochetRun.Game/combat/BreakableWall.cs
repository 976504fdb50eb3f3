using RicochetRun.Platform.Physics;

/// <summary>
/// An obstacle of loose pieces: the shield blows it apart, bullets stop at it, and followers that touch it
/// are cut loose from the crowd.
/// </summary>
public class BreakableWall : Behaviour
{
    public Transform _explosionPoint = null!;
    public float _explosionForce;
    public float _destroyTime;

    public void Explosion()
    {
        SolidCollider()!.Enabled = false;
        this.PlaySound(GameSounds.WallBlown, outlive: true);
        var pieces = Transform.Children;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            var rb = piece.SceneObject.GetComponent<Rigidbody>();
            if (rb == null) continue;
            rb.IsKinematic = false;
            var offset = piece.Position - _explosionPoint.Position;
            // A piece sitting on the explosion point has no direction to fly in.
            var direction = offset == Vec3.Zero ? Vec3.Zero : Vec3.Normalize(offset);
            rb.AddForce(direction * _explosionForce, ForceMode.Impulse);
            StartCoroutine(Destroy());
        }
    }

    // One routine per piece; the first to end takes the whole wall, and the others with it.
    private IEnumerator Destroy()
    {
        yield return new WaitForSeconds(_destroyTime);
        World.Destroy(SceneObject);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var follower = other.SceneObject.GetComponent<Civil>();
        if (follower == null) return;
        // Lower than a hit: the follower is not hurt, only left behind.
        if (follower.Transform.Parent != null) follower.PlaySound(GameSounds.FollowerHit, pitch: 0.8f);
        follower.Transform.SetParent(null, keepWorld: true);
    }

    // The wall's own object also carries its trigger volume, which must stay on to catch followers.
    private BoxCollider? SolidCollider()
    {
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is BoxCollider { IsTrigger: false } box) return box;
        }
        return null;
    }
}
