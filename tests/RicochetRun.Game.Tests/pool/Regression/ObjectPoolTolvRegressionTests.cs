/*
 * Covers the less usual ways in which a pooled object can come back, vanish or be copied. Each
 * test builds its own pool in a fresh PoolScene, brings an object into an awkward state through
 * activation, scene loading or cloning, and then checks the pooled count and what the next pull
 * returns. The common rule is that an object is stacked at most once, and only in the pool that
 * made it.
 */
using SO.ObjectPoolButBetter;

namespace RicochetRun.Game.Tests.Pool.Regression;

public sealed class ObjectPoolTolvRegressionTests : IDisposable
{
    private readonly PoolScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void An_object_reactivated_by_other_means_and_deactivated_again_is_stacked_once()
    {
        var pushed = new List<PoolObject>();
        var pool = new ObjectPoolTolv<PoolObject>(PoolScene.Template(), null, pushed.Add, 0);
        var a = pool.Pull();
        a.SceneObject.SetActive(false);

        // Switching it on without a pull leaves it on the stack, so neither the next deactivation
        // nor the direct push may add it again.
        a.SceneObject.SetActive(true);
        a.SceneObject.SetActive(false);
        pool.Push(a);

        Assert.Equal(1, pool.PooledCount);
        Assert.Equal([a], pushed);
        Assert.Same(a, pool.Pull());
        // A second entry for a would come out here; a new clone shows there was only one.
        Assert.NotSame(a, pool.Pull());
    }

    [Fact]
    public void A_direct_push_of_a_stacked_but_active_object_deactivates_it()
    {
        var pool = new ObjectPoolTolv<PoolObject>(PoolScene.Template(), 0);
        var a = pool.Pull();
        a.SceneObject.SetActive(false);
        a.SceneObject.SetActive(true);

        // The object is already stacked, so the push adds nothing, but it must still switch it
        // off.
        pool.Push(a);

        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Equal(1, pool.PooledCount);
    }

    [Fact]
    public void Objects_removed_with_their_scene_are_not_handed_out()
    {
        var pool = new ObjectPoolTolv<PoolObject>(PoolScene.Template(), 3);
        // Loading the other scene removes the three waiting clones while the pool still has them
        // on its stack.
        _scene.Engine.LoadScene(1);
        _scene.Frame();

        var o = pool.Pull();

        Assert.True(o);
        Assert.True(o.SceneObject.ActiveInHierarchy);
        // The dead entries were dropped during the pull, and the object handed out is a new clone.
        Assert.Equal(0, pool.PooledCount);
    }

    [Fact]
    public void A_clone_of_a_pulled_object_does_not_return_into_its_pool()
    {
        var pool = new ObjectPoolTolv<PoolObject>(PoolScene.Template(), 0);
        var a = pool.Pull();

        // The copy duplicates the pooled component too, yet it must not inherit the link to the
        // pool.
        var copy = _scene.Engine.Instantiate(a.SceneObject);
        copy.SetActive(false);

        Assert.Equal(0, pool.PooledCount);
    }

    [Fact]
    public void An_object_of_another_template_is_refused_with_its_name_and_never_handed_out()
    {
        var shapes = new ObjectPoolTolv<PoolObject>(PoolScene.Template("Cube"), 0);
        var effects = new ObjectPoolTolv<PoolObject>(PoolScene.Template("Spark"), 1);
        var spark = effects.Pull();

        // The refusal has to come before any change: the spark stays active and the count stays at
        // zero.
        var refused = Assert.Throws<InvalidOperationException>(() => shapes.Push(spark));

        Assert.Contains("'Spark(Clone)'", refused.Message, StringComparison.Ordinal);
        Assert.Contains("'Cube'", refused.Message, StringComparison.Ordinal);
        Assert.Equal(0, shapes.PooledCount);
        Assert.True(spark.SceneObject.ActiveSelf);
        Assert.NotSame(spark, shapes.Pull());
        // Its own pool still takes it back as ever.
        spark.SceneObject.SetActive(false);
        Assert.Equal(1, effects.PooledCount);
    }
}
