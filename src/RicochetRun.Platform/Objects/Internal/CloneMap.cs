namespace RicochetRun.Platform.Objects.Internal;

/// <summary>
/// Originals to copies for one clone call; references not in the map are kept as they are. Each original holds
/// its own copy (<see cref="EngineObject.CloneCopy"/>) for the length of the call, so a remap is a field read
/// rather than a hash lookup, and every entry is let go of at <see cref="Clear"/>, so that a template never holds
/// on to its last clone.
/// </summary>
// The compiled clone plans call these members on the map they are given; they stay instance members, so that a plan
// names one receiver whatever a member happens to read.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Called on the map by the compiled clone plans.")]
internal sealed class CloneMap
{
    private readonly List<EngineObject> _originals = [];

    public void Clear()
    {
        foreach (var o in _originals) o.CloneCopy = null;
        _originals.Clear();
    }

    public void Add(EngineObject original, EngineObject copy)
    {
        if (original.CloneCopy is null) _originals.Add(original);
        original.CloneCopy = copy;
    }

    public object? Remap(object? value) => value switch
    {
        null => null,
        EngineObject { CloneCopy: { } copy } => copy,
        Transform { SceneObject.CloneCopy: SceneObject copy } => copy.Transform,
        _ => value,
    };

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
