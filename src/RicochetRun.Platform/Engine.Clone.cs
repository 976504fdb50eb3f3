using System.Numerics;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Objects.Internal;

namespace RicochetRun.Platform;

public sealed partial class Engine
{
    private readonly CloneMap _cloneMap = new();
    private readonly List<(Component Source, Component Copy)> _clonePairs = [];

    public SceneObject Instantiate(SceneObject template) => Instantiate(template, null, null, null);

    public SceneObject Instantiate(SceneObject template, Transform? parent) => Instantiate(template, null, null, parent);

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation) =>
        Instantiate(template, position, rotation, null);

    /// <summary>
    /// Clones a spawn template (or a live object) with all its children and every component's field values.
    /// References that point inside the cloned tree are remapped to the copies; references outside are kept.
    /// The clone's creation and enable hooks run inside this call, after every field has been copied
    /// (unless a scene is being built, in which case they run with the rest of the scene).
    /// </summary>
    public SceneObject Instantiate(SceneObject template, Vector3? position, Quaternion? rotation, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed) throw new ArgumentException($"Cannot clone destroyed object '{template.Name}'.", nameof(template));
        MakeCurrent();
        SceneObject root = null!;
        Construct(() =>
        {
            _cloneMap.Clear();
            _clonePairs.Clear();
            root = CloneTree(template, null);
            foreach (var (source, copy) in _clonePairs)
            {
                ClonePlan.For(source.GetType()).Copy(source, copy, _cloneMap);
                if (source is Behaviour sb) ((Behaviour)copy).SetEnabledSilently(sb.Enabled);
            }
            _cloneMap.Clear();
            _clonePairs.Clear();
            if (parent is not null) root.Transform.SetParent(parent, keepWorld: false);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
            root.Name = template.Name + "(Clone)";
        });
        return root;
    }

    private SceneObject CloneTree(SceneObject source, SceneObject? parentCopy)
    {
        var copy = SceneObject.CreateForClone(source.Name, this);
        _cloneMap.Add(source, copy);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        copy.ResetActiveSelf(source.ActiveSelf);
        copy.Transform.CopyLocalFrom(source.Transform);
        if (parentCopy is not null) copy.Transform.SetParent(parentCopy.Transform, keepWorld: false);
        else copy.RefreshActiveInHierarchy();
        if (!source.ActiveSelf) copy.ForceActiveInHierarchy(false);

        foreach (var c in source.Components)
        {
            if (c.IsDestroyed) continue;
            var plan = ClonePlan.For(c.GetType());
            var cc = plan.Create();
            copy.AttachComponent(cc);
            _cloneMap.Add(c, cc);
            _clonePairs.Add((c, cc));
        }
        foreach (var child in source.Transform.Children) CloneTree(child.SceneObject, copy);
        return copy;
    }
}
