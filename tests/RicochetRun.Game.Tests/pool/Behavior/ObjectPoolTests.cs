/*
 * Checks the pool that keeps returned objects in queues keyed by object name. The constructor
 * builds a scene with two pools, of which the first becomes the shared instance; the tests work on
 * that one directly. They take objects by template, give them back, and compare references to see
 * which object comes out next and when a new clone is made.
 */
namespace RicochetRun.Game.Tests.Pool.Behavior;

public sealed class ObjectPoolTests : IDisposable
{
    private readonly PoolScene _scene;
    private ObjectPool _pool = null!;
    private ObjectPool _later = null!;

    public ObjectPoolTests()
    {
        // The instance is static, so one left by an earlier test could keep this scene's first
        // pool from taking its place.
        ObjectPool.Instance = null;
        _scene = new PoolScene(new RicochetRun.Platform.Scenes.SceneDefinition("t", _ =>
        {
            _pool = new SceneObject("Pool").AddComponent<ObjectPool>();
            _later = new SceneObject("Pool 2").AddComponent<ObjectPool>();
        }));
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void The_first_pool_is_the_instance_and_a_later_one_stays_alive()
    {
        Assert.Same(_pool, ObjectPool.Instance);
        Assert.True(_later);
        Assert.True(_later.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_missing_or_empty_queue_gives_a_fresh_clone_named_like_the_template()
    {
        var template = SceneObject.CreateTemplate("Crate");
        template.SetActive(false);

        // No queue exists for this name yet. The third request below meets the other case, a queue
        // that exists but has been emptied.
        var fresh = _pool.GetSceneObject(template);
        _pool.PoolSceneObject(fresh);
        Assert.Same(fresh, _pool.GetSceneObject(template));
        var another = _pool.GetSceneObject(template);

        Assert.Equal("Crate", fresh.Name);
        Assert.NotSame(fresh, another);
        Assert.Equal("Crate", another.Name);
        Assert.False(another.ActiveSelf); // a clone keeps the template's active state
    }

    [Fact]
    public void Objects_come_back_in_the_order_they_were_given_and_shared_names_share_a_queue()
    {
        var first = SceneObject.CreateTemplate("Shot");
        var second = SceneObject.CreateTemplate("Shot");
        var a = _pool.GetSceneObject(first);
        var b = _pool.GetSceneObject(second);
        var c = _pool.GetSceneObject(first);

        _pool.PoolSceneObject(a);
        _pool.PoolSceneObject(b);
        _pool.PoolSceneObject(c);

        Assert.All([a, b, c], o => Assert.False(o.ActiveSelf));
        Assert.Single(_pool.objectPool);
        // Asks with the second template but gets the object cloned from the first: the name picks
        // the queue, and the oldest entry leaves first.
        Assert.Same(a, _pool.GetSceneObject(second));
        Assert.Same(b, _pool.GetSceneObject(first));
        Assert.Same(c, _pool.GetSceneObject(first));
        Assert.True(c.ActiveSelf);
    }

    [Fact]
    public void An_object_given_back_twice_is_handed_out_once()
    {
        var template = SceneObject.CreateTemplate("Crate");
        var crate = _pool.GetSceneObject(template);
        _pool.PoolSceneObject(crate);
        // If this were queued again, both requests below would return the same crate to two users.
        _pool.PoolSceneObject(crate);

        var first = _pool.GetSceneObject(template);
        var second = _pool.GetSceneObject(template);

        Assert.Same(crate, first);
        Assert.NotSame(first, second);
        Assert.Single(_pool.objectPool);
        // The emptied queue stays in the dictionary under its name.
        Assert.Empty(_pool.objectPool["Crate"]);
    }
}
