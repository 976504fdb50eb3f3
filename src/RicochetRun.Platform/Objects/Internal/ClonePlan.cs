using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace RicochetRun.Platform.Objects.Internal;

/// <summary>
/// How to make and fill a copy of one component type, emitted once per type: a factory and one
/// method that copies every field, remapping references that point inside the cloned tree.
/// </summary>
/// <remarks>
/// Fields declared by the engine's own bases, readonly fields (the constructor makes them) and fields
/// marked <see cref="CloneIgnoreAttribute"/> are not copied. References to scene objects, components and
/// transforms go through <see cref="CloneMap"/>; so do arrays and lists of them, which are copied.
/// Arrays and lists of values are copied too, so a clone never shares a mutable collection with its template.
/// The methods are written as IL straight away rather than through expression trees: compiling an expression
/// tree costs milliseconds the first time in a process, and the first level load builds a plan for every
/// component type its templates hold. The copy is only emitted when a type is first cloned, since
/// <see cref="SceneObject.AddComponent(Type)"/> needs the factory alone.
/// </remarks>
internal sealed class ClonePlan
{
    private static readonly ConcurrentDictionary<Type, ClonePlan> Plans = new();
    private static readonly MethodInfo RemapMethod = typeof(CloneMap).GetMethod(nameof(CloneMap.Remap))!;

    private readonly Type _type;
    private readonly Func<Component> _create;
    private Action<Component, Component, CloneMap>? _copy;

    private ClonePlan(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new ArgumentException($"{type.Name} needs a parameterless constructor to be added or cloned.", nameof(type));
        _type = type;
        _create = BuildCreate(type, ctor);
    }

    public static ClonePlan For(Type type) => Plans.GetOrAdd(type, static t => new ClonePlan(t));

    /// <summary>
    /// Emits the copy and runs it once between two blank instances (no constructor runs, every field is empty), so
    /// that the JIT has compiled it too; nothing outside the two throw-away objects is touched.
    /// </summary>
    public void Prepare()
    {
        var blank = (Component)RuntimeHelpers.GetUninitializedObject(_type);
        Copy(blank, (Component)RuntimeHelpers.GetUninitializedObject(_type), new CloneMap());
    }

    public Component Create() => _create();

    // Two threads may both emit the copy of a type met for the first time; either delegate does the same work.
    public void Copy(Component source, Component target, CloneMap map) => (_copy ??= BuildCopy(_type))(source, target, map);

    private static Func<Component> BuildCreate(Type type, ConstructorInfo ctor)
    {
        var method = NewMethod("Create" + type.Name, typeof(Component), []);
        var il = method.GetILGenerator();
        il.Emit(OpCodes.Newobj, ctor);
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Func<Component>>(null);
    }

    private static Action<Component, Component, CloneMap> BuildCopy(Type type)
    {
        var method = NewMethod("Copy" + type.Name, typeof(void), [typeof(Component), typeof(Component), typeof(CloneMap)]);
        var il = method.GetILGenerator();
        var src = il.DeclareLocal(type);
        var dst = il.DeclareLocal(type);
        // Argument 0 is the unused closure slot; 1 and 2 are the source and the copy, 3 the map.
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, src);
        il.Emit(OpCodes.Ldarg_2);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, dst);

        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(CloneIgnoreAttribute), false)) continue;
                il.Emit(OpCodes.Ldloc, dst);
                var via = CopyMethod(f.FieldType);
                if (via is not null) il.Emit(OpCodes.Ldarg_3);
                il.Emit(OpCodes.Ldloc, src);
                il.Emit(OpCodes.Ldfld, f);
                if (via is not null)
                {
                    il.Emit(OpCodes.Callvirt, via);
                    if (via == RemapMethod) il.Emit(OpCodes.Castclass, f.FieldType);
                }
                il.Emit(OpCodes.Stfld, f);
            }
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<Component, Component, CloneMap>>(null);
    }

    /// <summary>
    /// A static method with a leading closure slot, bound to null: a delegate over such a method calls it
    /// directly, where one over a plain static method goes through a shuffle thunk on every call.
    /// Visibility checks are skipped so that private fields of the game's components can be read and written.
    /// </summary>
    private static DynamicMethod NewMethod(string name, Type returnType, Type[] parameters) =>
        new(name, returnType, [typeof(object), .. parameters], typeof(ClonePlan).Module, skipVisibility: true);

    /// <summary>The <see cref="CloneMap"/> method a field's value goes through, or null when it is copied as it is.</summary>
    private static MethodInfo? CopyMethod(Type type)
    {
        if (IsReference(type)) return RemapMethod;
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            return Generic(IsReference(element) ? nameof(CloneMap.RemapArray) : nameof(CloneMap.CopyArray), element);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            return Generic(IsReference(element) ? nameof(CloneMap.RemapList) : nameof(CloneMap.CopyList), element);
        }
        return null;
    }

    private static MethodInfo Generic(string name, Type element) => typeof(CloneMap).GetMethod(name)!.MakeGenericMethod(element);

    /// <summary>Types whose values may point into the cloned tree: objects, components, transforms, interfaces and plain object.</summary>
    private static bool IsReference(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Transform) || t.IsInterface || t == typeof(object);
}
