using System.Numerics;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Scenes;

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

    /// <summary>The active, enabled top-level canvases of every loaded scene in drawing order.</summary>
    public static void CollectInDrawOrder(Engine engine, List<Canvas> into)
    {
        ArgumentNullException.ThrowIfNull(engine);
        into.Clear();
        CollectFrom(engine.PersistentScene, into);
        CollectFrom(engine.ActiveScene, into);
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

    private static void CollectFrom(Scene scene, List<Canvas> into)
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) CollectTree(roots[i], into);
    }

    private static void CollectTree(SceneObject o, List<Canvas> into)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy) return;
        var canvas = o.GetComponent<Canvas>();
        if (canvas is not null && canvas.Enabled)
        {
            into.Add(canvas);
            return; // nested canvases are drawn as part of this one
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i].SceneObject, into);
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
