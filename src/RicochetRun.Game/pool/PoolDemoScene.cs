using RicochetRun.Platform.Physics;
using SO.ObjectPoolButBetter;

/// <summary>
/// A scene for trying the pools: the mouse buttons drop pooled cubes and spheres from the spawner, and a pool of
/// bullet-destroy effects waits on the effects object. Pooled objects return after <see cref="Lifetime"/> seconds.
/// </summary>
public static class PoolDemoScene
{
    public const string SceneName = "Pool demo";
    public const float Lifetime = 1.5f;

    public static SceneDefinition Create() => new(SceneName, _ => Build());

    private static void Build()
    {
        var spawner = new SceneObject("Spawner");
        spawner.Transform.Position = new Vec3(0, 4, 6);
        var example = spawner.AddComponent<SpawnerExample>();
        example.cubeTemplate = Template("Cube", PrimitiveMesh.Cube, new Rgba(0.9f, 0.5f, 0.2f), body: true);
        example.sphereTemplate = Template("Sphere", PrimitiveMesh.Sphere, new Rgba(0.2f, 0.6f, 0.9f), body: true);

        var effects = new SceneObject("Effects");
        effects.AddComponent<SpawnerPool>().bulletDestroyParticle = Template("BulletDestroyEffect", PrimitiveMesh.Sphere, Rgba.White, body: false);

        var floor = new SceneObject("Floor");
        floor.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Rgba(0.5f, 0.55f, 0.6f));
        floor.Transform.LocalScale = new Vec3(8, 0.2f, 8);
        floor.Transform.Position = new Vec3(0, -0.1f, 6);
    }

    private static SceneObject Template(string name, PrimitiveMesh mesh, Rgba color, bool body)
    {
        var template = SceneObject.CreateTemplate(name);
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = new Material(color);
        template.Transform.LocalScale = new Vec3(0.5f);
        if (body) template.AddComponent<Rigidbody>();
        else template.AddComponent<ParticleSystem>();
        template.AddComponent<PoolObject>();
        template.AddComponent<PooledLifetime>().lifetime = Lifetime;
        return template;
    }
}
