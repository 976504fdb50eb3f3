/*
 * Runs the pool demo scene and checks its spawners from the outside. Mouse snapshots make the
 * example spawner pull cubes and spheres, and a direct call makes SpawnerPool play a bullet
 * effect. Each test compares the objects now active in the scene with the number left in the
 * static pools, so a pull shows up on both sides. The scene is built anew for each test, which
 * refills those pools.
 */
using System.Numerics;
using RicochetRun.Platform.Physics;
using SO.ObjectPoolButBetter;

namespace RicochetRun.Game.Tests.Pool.Behavior;

public sealed class SpawnerTests : IDisposable
{
    private readonly PoolScene _scene = new(PoolDemoScene.Create());

    public void Dispose() => _scene.Dispose();

    private static RicochetRun.Platform.Input.InputSnapshot Click(bool primary, bool secondary) =>
        new() { PointerPressed = primary, PointerHeld = primary, SecondaryPressed = secondary };

    /// <summary>
    /// The search leaves out inactive objects, so pooled ones are not counted. Names are matched by
    /// their start because clones carry a suffix after the template's name.
    /// </summary>
    private List<PoolObject> Active(string template) =>
        _scene.Engine.FindObjectsOfType<PoolObject>().Where(p => p.SceneObject.Name.StartsWith(template, StringComparison.Ordinal)).ToList();

    [Fact]
    public void The_mouse_buttons_drop_cubes_and_spheres_at_the_spawner_at_rest()
    {
        var spawner = _scene.Engine.Find("Spawner")!;
        Assert.Equal(5, SpawnerExample._cubePool!.PooledCount);
        Assert.Equal(0, SpawnerExample._spherePool!.PooledCount);

        _scene.Frame(Click(primary: true, secondary: false));
        // Both buttons go down in one frame, and each must drop its own object. With the earlier
        // click that makes two cubes, leaving 5 - 2 = 3 in the pool.
        _scene.Frame(Click(primary: true, secondary: true));

        var cubes = Active("Cube");
        var sphere = Assert.Single(Active("Sphere"));
        Assert.Equal(2, cubes.Count);
        Assert.Equal(3, SpawnerExample._cubePool.PooledCount);
        // The first cube has been out for one frame longer than the others and must still lie
        // exactly at the spawner without speed.
        Assert.All(cubes.Append(sphere), p =>
        {
            Assert.Equal(spawner.Transform.Position, p.Transform.Position);
            Assert.Equal(Vector3.Zero, p.GetComponent<Rigidbody>()!.Velocity);
        });
    }

    [Fact]
    public void Spawned_objects_return_to_their_pool_when_their_time_is_up()
    {
        _scene.Frame(Click(primary: true, secondary: false));
        Assert.Equal(4, SpawnerExample._cubePool!.PooledCount);

        // A frame lasts 1/60 second, so this runs through the whole lifetime; five extra frames
        // absorb truncation and the frame in which the return happens.
        for (int i = 0; i < (int)(PoolDemoScene.Lifetime * 60) + 5; i++) _scene.Frame();

        Assert.Empty(Active("Cube"));
        Assert.Equal(5, SpawnerExample._cubePool.PooledCount);
    }

    [Fact]
    public void The_bullet_destroy_effect_plays_where_it_is_asked_for()
    {
        var where = new SceneObject("Hit").Transform;
        where.Position = new Vector3(1, 2, 3);
        Assert.Equal(5, SpawnerPool._bulletParticlePool!.PooledCount);

        // Pulls one of the five waiting effects, moves it to the given transform and starts it.
        SpawnerPool.Instance!.PlayDestroyBulletParticle(where);

        var effect = Assert.Single(Active("BulletDestroyEffect"));
        Assert.Equal(where.Position, effect.Transform.Position);
        Assert.True(effect.GetComponent<RicochetRun.Platform.Particles.ParticleSystem>()!.IsPlaying);
        Assert.Equal(4, SpawnerPool._bulletParticlePool.PooledCount);
    }

    [Fact]
    public void A_second_spawner_pool_leaves_the_live_pool_in_place()
    {
        var live = SpawnerPool._bulletParticlePool;
        var template = SceneObject.CreateTemplate("Effects 2");
        // The duplicate gets a different template, so a pool rebuilt from it would be another
        // object than the live one.
        template.AddComponent<SpawnerPool>().bulletDestroyParticle = PoolScene.Template("Other");

        var duplicate = _scene.Engine.Instantiate(template);
        // Gives the duplicate a frame to be removed before its existence is tested.
        _scene.Frame();

        Assert.Same(live, SpawnerPool._bulletParticlePool);
        Assert.False(duplicate);
    }
}
