using System.Numerics;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.UI;

/// <summary>
/// The root of a UI drawn over the 3D view. Its elements are the objects below it that carry a
/// <see cref="RectTransform"/>; they are drawn parents first, then children in child order, so a later sibling
/// covers an earlier one. Canvases are drawn by <see cref="SortOrder"/>, then in scene order.
/// </summary>
public sealed class Canvas : Behaviour
{
    /// <summary>The logical screen that every canvas covers; the host scales it to the window.</summary>
    public static readonly Vector2 LogicalSize = new(540f, 960f);

    /// <summary>Higher orders are drawn later, on top.</summary>
    public int SortOrder { get; set; }

    protected override void Awake() => World.GetOrAddModule<UiEventSystem>();

    // The engine keeps its enabled canvases, so that finding them for each tap and each drawn frame costs a look
    // at a few canvases rather than a walk over every object of the scene.
    protected override void OnEnable() => World.GetOrAddModule<UiEventSystem>().EnabledCanvases.Add(this);

    protected override void OnDisable() => Engine?.GetModule<UiEventSystem>()?.EnabledCanvases.Remove(this);

    /// <summary>The active, enabled top-level canvases of every loaded scene in drawing order.</summary>
    public static void CollectInDrawOrder(Engine engine, List<Canvas> into)
    {
        ArgumentNullException.ThrowIfNull(engine);
        into.Clear();
        if (engine.GetModule<UiEventSystem>() is not { } ui) return;
        foreach (var canvas in ui.EnabledCanvases)
        {
            if (canvas.IsDestroyed || !canvas.SceneObject.ActiveInHierarchy || IsNested(canvas)) continue;
            int scene = SceneRank(engine, canvas.SceneObject);
            if (scene < 0) continue;
            // Scene order first (the persistent scene's, then the active one's), then the order of the tree.
            int j = into.Count - 1;
            into.Add(canvas);
            while (j >= 0 && InTreeOrder(engine, canvas, into[j]) < 0)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = canvas;
        }
        // Stable sort: equal orders keep scene order.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].SortOrder > c.SortOrder)
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    // Nested canvases are drawn as part of the one above them.
    private static bool IsNested(Canvas canvas)
    {
        for (var t = canvas.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Canvas>() is { Enabled: true }) return true;
        }
        return false;
    }

    /// <summary>0 for the persistent scene, 1 for the active one, -1 for any other.</summary>
    private static int SceneRank(Engine engine, SceneObject o)
    {
        var scene = o.Transform.Root.SceneObject.Scene;
        if (ReferenceEquals(scene, engine.PersistentScene)) return 0;
        return ReferenceEquals(scene, engine.ActiveScene) ? 1 : -1;
    }

    /// <summary>Negative when <paramref name="a"/> comes before <paramref name="b"/> in a walk of the scenes' trees.</summary>
    private static int InTreeOrder(Engine engine, Canvas a, Canvas b)
    {
        int byScene = SceneRank(engine, a.SceneObject).CompareTo(SceneRank(engine, b.SceneObject));
        if (byScene != 0) return byScene;
        Transform x = a.Transform, y = b.Transform;
        int dx = Depth(x), dy = Depth(y);
        while (dx > dy) { x = x.Parent!; dx--; }
        while (dy > dx) { y = y.Parent!; dy--; }
        while (!ReferenceEquals(x.Parent, y.Parent))
        {
            x = x.Parent!;
            y = y.Parent!;
        }
        return x.SiblingIndex.CompareTo(y.SiblingIndex);
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent) depth++;
        return depth;
    }

    /// <summary>This canvas's active elements in drawing order (parents before children).</summary>
    public void CollectElements(List<RectTransform> into)
    {
        into.Clear();
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectElementTree(children[i].SceneObject, into);
    }

    private static void CollectElementTree(SceneObject o, List<RectTransform> into)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        var rect = o.GetComponent<RectTransform>();
        if (rect is not null) into.Add(rect);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectElementTree(children[i].SceneObject, into);
    }
}
