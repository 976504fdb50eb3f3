namespace RicochetRun.Platform.Objects.Internal;

/// <summary>
/// Told when a watched transform's world pose, scale or object's layer may have changed, so that a service
/// which follows transforms (the physics world) visits only what moved rather than everything at every step.
/// </summary>
/// <remarks>
/// A transform tells its watch at every change of its own and whenever an ancestor's change turns it dirty. An
/// ancestor's change stops going down at a transform that is dirty already, whose descendants are dirty too
/// and were told when they turned so (and have not been read clean since). So a watch that reads the pose of
/// what it was told about misses no change.
/// </remarks>
internal abstract class TransformWatch
{
    public abstract void Changed();
}
