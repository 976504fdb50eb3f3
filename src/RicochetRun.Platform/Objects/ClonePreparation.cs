using System.Reflection;
using RicochetRun.Platform.Objects.Internal;

namespace RicochetRun.Platform.Objects;

/// <summary>Clone plans made ahead of the first clone, off the frame thread.</summary>
public static class ClonePreparation
{
    /// <summary>
    /// Makes the clone plan of every concrete component type in <paramref name="assembly"/> that has a parameterless
    /// constructor, and has the JIT compile its copy, so that the first clone of each type (a level's templates,
    /// the bullets a level fills its pools with) costs no code generation. Runs no component code. Thread-safe: the
    /// plans are the ones every engine shares. Returns the number of types prepared.
    /// </summary>
    public static int PrepareComponentTypes(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        int prepared = 0;
        foreach (var type in assembly.GetTypes())
        {
            if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters) continue;
            if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is null) continue;
            ClonePlan.For(type).Prepare();
            prepared++;
        }
        return prepared;
    }
}
