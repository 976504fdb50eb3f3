/*
 * Adds one-call helpers to positions, transforms, scene objects and lists, keeping no state of its
 * own. Spawning and destroying go through the engine of the scene object involved. The random list
 * helpers draw instead from the engine current on the calling thread, so each call advances its
 * seeded sequence and throws when no engine runs there. Reversing and ordering return new lists,
 * while shuffling and random removal change the caller's list.
 */
namespace TolvGames.Utils;

/// <summary>Small operations on positions, transforms, scene objects and lists, for level scripts.</summary>
public static class ExtensionMethods
{
    /// <summary>
    /// Null keeps an axis and zero is a real value: (1, 2, 3) with y: 0 gives (1, 0, 3).
    /// </summary>
    public static Vec3 GetAxisPosition(this Vec3 position, float? x = null, float? y = null, float? z = null) =>
        new(x ?? position.X, y ?? position.Y, z ?? position.Z);

    public static void ChangeAxisPos(this Transform transform, float? x = null, float? y = null, float? z = null) =>
        transform.Position = transform.Position.GetAxisPosition(x, y, z);

    public static void ChangeAxisPosFlat(this Transform transform) => transform.ChangeAxisPos(y: 0f);

    public static Vec3 GetDirectionBetween(this Transform source, Transform target)
    {
        var d = target.Position - source.Position;
        // Points that all but coincide give zero, since normalising a zero vector would yield NaN.
        return d.Length() <= 0.00001f ? Vec3.Zero : Vec3.Normalize(d);
    }

    public static void ResetTransformation(this Transform transform)
    {
        transform.Position = Vec3.Zero;
        transform.Rotation = Quaternion.Identity;
        transform.LocalScale = Vec3.One;
    }

    public static void SpawnAndSetParent(this Transform transform, Transform parent, SceneObject go, Vec3 pos, Quaternion rotation)
    {
        _ = transform;
        var clone = parent.SceneObject.Engine!.Instantiate(go, pos, rotation);
        // Keeping the world pose means pos and rotation are world values, not offsets from the
        // parent.
        clone.Transform.SetParent(parent, keepWorld: true);
    }

    public static void DestroyChildren(this Transform transform)
    {
        var engine = transform.SceneObject.Engine!;
        // Counts down so that the remaining indices stay valid even if a child leaves the list
        // when destroyed.
        for (int i = transform.ChildCount - 1; i >= 0; i--) engine.Destroy(transform.GetChild(i).SceneObject);
    }

    public static List<T> GetReversedListMembers<T>(this List<T> listToReverse)
    {
        // List.Reverse works in place, so the copy protects the caller's order.
        var copy = new List<T>(listToReverse);
        copy.Reverse();
        return copy;
    }

    /// <summary>Sorted by distance to <paramref name="center"/>; equal distances keep their input order.</summary>
    public static List<Transform> OrderByDistance(this List<Transform> listToOrder, Transform center)
    {
        var c = center.Position;
        return [.. listToOrder.OrderBy(t => Vec3.Distance(t.Position, c))];
    }

    /// <summary>
    /// An empty list draws index 0 and the indexer then throws.
    /// </summary>
    public static T GetRandomItemFromList<T>(this List<T> list) => list[Random().Next(0, list.Count)];

    public static void ShuffleList<T>(this List<T> list)
    {
        var rng = Random();
        for (int i = list.Count - 1; i >= 1; i--)
        {
            // The upper bound is exclusive, so i + 1 lets an item stay put, which an even shuffle
            // needs; three items take two draws, from 3 then 2.
            int j = rng.Next(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2201", Justification = "Callers catch this exact error with this exact message, as the utility library has always thrown it.")]
    public static T RemoveRandom<T>(this List<T> list)
    {
        if (list.Count == 0) throw new IndexOutOfRangeException("Cannot remove a random item from an empty list");
        int r = Random().Next(0, list.Count);
        var item = list[r];
        list.RemoveAt(r);
        return item;
    }

    public static T GetOrAddComponent<T>(this SceneObject sceneObject) where T : Component, new() =>
        sceneObject.GetComponent<T>() ?? sceneObject.AddComponent<T>();

    public static void MoveChildren(this SceneObject from, SceneObject to)
    {
        // Reparenting changes the source's children, so the loop walks a snapshot.
        var children = new List<Transform>(from.Transform.Children);
        foreach (var child in children) child.SetParent(to.Transform, keepWorld: true);
    }

    public static bool HasComponent<T>(this SceneObject sceneObject) where T : class => sceneObject.GetComponent<T>() is not null;

    // The engine's seeded numbers, so that a seed replays the same game; without an engine there is no game to replay.
    private static Random Random() => Engine.Current?.Random
        ?? throw new InvalidOperationException("The random list helpers draw from the running engine's seeded numbers, and no engine runs on this thread.");
}
