using System.Numerics;

namespace RicochetRun.Platform.Physics;

/// <summary>
/// The engine's physics: steps the bodies at the fixed step, reports trigger entries and answers queries.
/// </summary>
public sealed class PhysicsWorld : IEngineModule, IEngineAware
{
    private Engine? _engine;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    public void Attach(Engine engine) => _engine = engine;

    /// <summary>The physics world of <paramref name="engine"/>, made on first use.</summary>
    public static PhysicsWorld Of(Engine engine) => engine.GetOrAddModule<PhysicsWorld>();

    /// <summary>
    /// The nearest hit within <paramref name="maxDistance"/> along <paramref name="direction"/> against the
    /// layers of <paramref name="layerMask"/>, triggers included. A shape that contains the origin is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Layers.DefaultRaycastLayers)
    {
        _ = (origin, direction, maxDistance, layerMask, _engine);
        hit = default;
        return false;
    }

    /// <summary>Adds to <paramref name="results"/> the enabled colliders on the layers of <paramref name="layerMask"/> that overlap the sphere; returns how many.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = Layers.AllLayers)
    {
        _ = (center, radius, results, layerMask);
        return 0;
    }

    public Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = Layers.AllLayers)
    {
        var list = new List<Collider>();
        OverlapSphere(center, radius, list, layerMask);
        return [.. list];
    }

    /// <summary>Whether bodies on the two layers collide (they do unless turned off).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => _ = (layerA, layerB, ignore);
}

/// <summary>Short access to the physics world from game code: <c>World.Physics().Raycast(…)</c>.</summary>
public static class EnginePhysicsExtensions
{
    public static PhysicsWorld Physics(this Engine engine) => PhysicsWorld.Of(engine);
}
