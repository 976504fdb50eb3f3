namespace RicochetRun.Platform.Objects.Internal;

/// <summary>Originals to copies for one clone call; references not in the map are kept as they are.</summary>
internal sealed class CloneMap
{
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);

    public void Clear() => _map.Clear();

    public void Add(object original, object copy) => _map[original] = copy;

    public object? Remap(object? value)
    {
        if (value is null) return null;
        if (_map.TryGetValue(value, out var copy)) return copy;
        if (value is Transform t && _map.TryGetValue(t.SceneObject, out var so)) return ((SceneObject)so).Transform;
        return value;
    }

    public T[]? RemapArray<T>(T[]? source)
    {
        if (source is null) return null;
        var result = new T[source.Length];
        for (int i = 0; i < source.Length; i++) result[i] = (T)Remap(source[i])!;
        return result;
    }

    public List<T>? RemapList<T>(List<T>? source)
    {
        if (source is null) return null;
        var result = new List<T>(source.Count);
        foreach (var item in source) result.Add((T)Remap(item)!);
        return result;
    }

    public T[]? CopyArray<T>(T[]? source) => source is null ? null : (T[])source.Clone();

    public List<T>? CopyList<T>(List<T>? source) => source is null ? null : new List<T>(source);
}
