namespace RicochetRun.Platform.Physics;

/// <summary>Short access to the physics world from game code: <c>World.Physics().Raycast(…)</c>.</summary>
public static class EnginePhysicsExtensions
{
    public static PhysicsWorld Physics(this Engine engine) => PhysicsWorld.Of(engine);
}
