/*
 * Builds two shared pools when enabled, then pulls from one on a mouse press and places the object
 * at the spawner's position; Update relies on OnEnable having filled both static fields.
 */
using RicochetRun.Platform.Physics;
using SO.ObjectPoolButBetter;

/// <summary>Shows the typed pool at work: the first mouse button spawns a cube, the second a sphere.</summary>
public class SpawnerExample : Behaviour
{
    public SceneObject cubeTemplate = null!;
    public static ObjectPoolTolv<PoolObject>? _cubePool;
    public static ObjectPoolTolv<PoolObject>? _spherePool;
    public SceneObject sphereTemplate = null!;
    public int number;

    protected override void OnEnable()
    {
        // Runs on every enable, so re-enabling replaces the pools that all instances share.
        _cubePool = new ObjectPoolTolv<PoolObject>(cubeTemplate, OnPull, OnPush, 5);
        _spherePool = new ObjectPoolTolv<PoolObject>(sphereTemplate, 0);
    }

    protected override void Update()
    {
        var input = World.Input;
        if (input.GetMouseButtonDown(0)) Launch(_cubePool!);
        if (input.GetMouseButtonDown(1)) Launch(_spherePool!);
    }

    private void Launch(ObjectPoolTolv<PoolObject> pool)
    {
        var spawned = pool.Pull(Transform.Position);
        // A reused body can still carry speed from its last use, so it is zeroed; a template
        // without a Rigidbody throws here.
        spawned.GetComponent<Rigidbody>()!.Velocity = Vec3.Zero;
    }

    public void OnPull(PoolObject obj)
    {
    }

    public void OnPush(PoolObject obj)
    {
    }
}
