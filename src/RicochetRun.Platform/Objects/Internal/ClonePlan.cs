using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace RicochetRun.Platform.Objects.Internal;

/// <summary>
/// How to make and fill a copy of one component type, compiled once per type: a factory and one
/// delegate that copies every field, remapping references that point inside the cloned tree.
/// </summary>
/// <remarks>
/// Fields declared by the engine's own bases, readonly fields (the constructor makes them) and fields
/// marked <see cref="CloneIgnoreAttribute"/> are not copied. References to scene objects, components and
/// transforms go through <see cref="CloneMap"/>; so do arrays and lists of them, which are copied.
/// Arrays and lists of values are copied too, so a clone never shares a mutable collection with its template.
/// </remarks>
internal sealed class ClonePlan
{
    private static readonly ConcurrentDictionary<Type, ClonePlan> Plans = new();

    private readonly Func<Component> _create;
    private readonly Action<Component, Component, CloneMap> _copy;

    private ClonePlan(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new ArgumentException($"{type.Name} needs a parameterless constructor to be added or cloned.", nameof(type));
        _create = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(ctor), typeof(Component))).Compile();
        _copy = BuildCopy(type);
    }

    public static ClonePlan For(Type type) => Plans.GetOrAdd(type, static t => new ClonePlan(t));

    public Component Create() => _create();

    public void Copy(Component source, Component target, CloneMap map) => _copy(source, target, map);

    private static Action<Component, Component, CloneMap> BuildCopy(Type type)
    {
        var src = Expression.Parameter(typeof(Component), "src");
        var dst = Expression.Parameter(typeof(Component), "dst");
        var map = Expression.Parameter(typeof(CloneMap), "map");
        var typedSrc = Expression.Variable(type, "s");
        var typedDst = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(typedSrc, Expression.Convert(src, type)),
            Expression.Assign(typedDst, Expression.Convert(dst, type)),
        };

        for (var t = type; t is not null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(CloneIgnoreAttribute), false)) continue;
                var from = Expression.Field(typedSrc, f);
                body.Add(Expression.Assign(Expression.Field(typedDst, f), CopyValue(from, f.FieldType, map)));
            }
        }
        var lambda = Expression.Lambda<Action<Component, Component, CloneMap>>(Expression.Block([typedSrc, typedDst], body), src, dst, map);
        return lambda.Compile();
    }

    private static Expression CopyValue(Expression value, Type type, ParameterExpression map)
    {
        if (IsReference(type))
            return Expression.Convert(Expression.Call(map, nameof(CloneMap.Remap), null, Expression.Convert(value, typeof(object))), type);
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            var element = type.GetElementType()!;
            var method = IsReference(element) ? nameof(CloneMap.RemapArray) : nameof(CloneMap.CopyArray);
            return Expression.Call(map, method, [element], value);
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var element = type.GetGenericArguments()[0];
            var method = IsReference(element) ? nameof(CloneMap.RemapList) : nameof(CloneMap.CopyList);
            return Expression.Call(map, method, [element], value);
        }
        return value;
    }

    /// <summary>Types whose values may point into the cloned tree: objects, components, transforms, interfaces and plain object.</summary>
    private static bool IsReference(Type t) =>
        typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Transform) || t.IsInterface || t == typeof(object);
}
