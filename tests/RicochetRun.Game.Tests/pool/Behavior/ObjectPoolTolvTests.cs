/*
 * Checks the generic pool that clones a template, hands out active objects and takes them back
 * when they are deactivated. PoolScene supplies a running engine, whose object count shows when a
 * clone is made. Callbacks given to the pool record what happens on pull and push, which fixes the
 * order of activation, callback and placement.
 */
using System.Numerics;
using SO.ObjectPoolButBetter;

namespace RicochetRun.Game.Tests.Pool.Behavior;

public sealed class ObjectPoolTolvTests : IDisposable
{
    private readonly PoolScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void A_pool_starts_with_its_inactive_clones_and_grows_when_it_runs_dry()
    {
        var pool = new ObjectPoolTolv<PoolObject>(PoolScene.Template(), 5);
        // Taken after the pool has made its five clones, so of the six pulls only the last one
        // adds an object.
        int before = _scene.Engine.ObjectCount;
        Assert.Equal(5, pool.PooledCount);
        Assert.All(_scene.Engine.FindObjectsOfType<PoolObject>(includeInactive: true), p => Assert.False(p.SceneObject.ActiveSelf));

        var pulled = Enumerable.Range(0, 6).Select(_ => pool.Pull()).ToList();

        Assert.Equal(0, pool.PooledCount);
        Assert.Equal(before + 1, _scene.Engine.ObjectCount);
        Assert.Equal(6, pulled.Distinct().Count());
        Assert.All(pulled, p => Assert.True(p.SceneObject.ActiveSelf));
    }

    [Fact]
    public void An_empty_pool_clones_on_the_first_pull()
    {
        int before = _scene.Engine.ObjectCount;
        var pool = new ObjectPoolTolv<PoolObject>(PoolScene.Template(), 0);
        // Neither the template nor a pool of size zero adds to the engine's object count.
        Assert.Equal(before, _scene.Engine.ObjectCount);

        var first = pool.Pull();

        Assert.Equal(before + 1, _scene.Engine.ObjectCount);
        Assert.True(first.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Deactivating_a_pulled_object_returns_it_and_the_last_returned_comes_out_first()
    {
        var pushed = new List<PoolObject>();
        var pool = new ObjectPoolTolv<PoolObject>(PoolScene.Template(), null, pushed.Add, 0);
        var a = pool.Pull();
        var b = pool.Pull();

        // No call to the pool is needed: switching the object off is what sends it back and fires
        // the push callback.
        a.SceneObject.SetActive(false);
        b.SceneObject.SetActive(false);

        Assert.Equal([a, b], pushed);
        Assert.Equal(2, pool.PooledCount);
        // The pool is a stack, so b, returned last, leaves first.
        Assert.Same(b, pool.Pull());
        Assert.Same(a, pool.Pull());
    }

    [Fact]
    public void The_pull_callback_sees_the_object_active_and_initialised_before_its_position_is_set()
    {
        var target = new Vector3(4, 5, 6);
        var rotation = Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0);
        (bool Active, Vector3 Position)? seen = null;
        // Declared ahead of its assignment because the callback captures it; the callback first
        // runs at the pull, when the variable is set.
        ObjectPoolTolv<PoolObject>? pool = null;
        pool = new ObjectPoolTolv<PoolObject>(PoolScene.Template(), p =>
        {
            seen = (p.SceneObject.ActiveSelf, p.Transform.Position);
            Assert.Equal(0, pool!.PooledCount);
            p.ReturnToPool(); // initialised: the way back works already
        }, null, 1);

        var o = pool.PullSceneObject(target, rotation);

        // The zero position proves that the target is applied only after the callback, so a
        // position set inside the callback would be overwritten.
        Assert.Equal((true, Vector3.Zero), seen);
        Assert.Equal(target, o.Transform.Position);
        // For unit quaternions a dot product near 1 means the same rotation, with room for
        // rounding.
        Assert.True(Quaternion.Dot(rotation, o.Transform.Rotation) > 0.9999f);
        // The callback returned the only object during its own pull, so it is back in the pool
        // although the caller holds it too.
        Assert.Equal(1, pool.PooledCount);
    }

    [Fact]
    public void A_template_without_the_pooled_component_is_refused()
    {
        var bare = RicochetRun.Platform.Objects.SceneObject.CreateTemplate("bare");

        Assert.Throws<InvalidOperationException>(() => new ObjectPoolTolv<PoolObject>(bare, 1));
    }
}
