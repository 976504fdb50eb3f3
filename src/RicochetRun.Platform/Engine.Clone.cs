using System.Numerics;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Objects.Internal;

namespace RicochetRun.Platform;

public sealed partial class Engine
{
    private readonly CloneMap _cloneMap = new();

    // The engine runs on one thread, so a plain dictionary in front of the shared caches saves their locking.
    private readonly Dictionary<Type, ClonePlan> _plans = [];

    private ClonePlan PlanFor(Type type)
    {
        if (!_plans.TryGetValue(type, out var plan)) _plans[type] = plan = ClonePlan.For(type);
        return plan;
    }
    private readonly List<(Component Source, Component Copy, ClonePlan Plan)> _clonePairs = [];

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
        SceneObject root;
        _constructionDepth++;
        try
        {
            _cloneMap.Clear();
            _clonePairs.Clear();
            root = CloneTree(template, null);
            foreach (var (source, copy, plan) in _clonePairs)
            {
                plan.Copy(source, copy, _cloneMap);
                if (source is Behaviour sb) ((Behaviour)copy).SetEnabledSilently(sb.Enabled);
            }
            _cloneMap.Clear();
            _clonePairs.Clear();
            if (parent is not null) root.Transform.SetParent(parent, keepWorld: false);
            if (position is { } p) root.Transform.Position = p;
            if (rotation is { } r) root.Transform.Rotation = r;
            root.Name = template.Name + "(Clone)";
        }
        finally
        {
            _constructionDepth--;
            if (_constructionDepth == 0) ArmConstructed();
        }
        return root;
    }

    private SceneObject CloneTree(SceneObject source, SceneObject? parentCopy)
    {
        var copy = SceneObject.CreateForClone(source.Name, this, parentCopy?.Transform);
        _cloneMap.Add(source, copy);
        copy.Layer = source.Layer;
        copy.Tag = source.Tag;
        copy.ResetActiveSelf(source.ActiveSelf);
        copy.Transform.CopyLocalFrom(source.Transform);
        if (!source.ActiveSelf) copy.ForceActiveInHierarchy(false);

        foreach (var c in source.ComponentList)
        {
            if (c.IsDestroyed) continue;
            // Kept on the component: a template is cloned over and over, and the copies clone alike.
            var plan = c.ClonePlan ??= PlanFor(c.GetType());
            var cc = plan.Create();
            cc.ClonePlan = plan;
            copy.AttachComponent(cc);
            _cloneMap.Add(c, cc);
            _clonePairs.Add((c, cc, plan));
        }
        foreach (var child in source.Transform.ChildList) CloneTree(child.SceneObject, copy);
        return copy;
    }
}
