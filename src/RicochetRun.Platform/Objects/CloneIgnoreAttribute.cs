namespace RicochetRun.Platform.Objects;

/// <summary>
/// Marks a field that <see cref="Engine.Instantiate(SceneObject)"/> must not copy: engine-owned state
/// (physics bodies, renderer instances, routine lists) that each clone makes fresh for itself.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class CloneIgnoreAttribute : Attribute
{
}
