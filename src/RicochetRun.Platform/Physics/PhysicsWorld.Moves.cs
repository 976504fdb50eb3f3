using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Physics.Internal;

namespace RicochetRun.Platform.Physics;

// Which bodies and colliders a sync has to look at. Transforms tell their watches of every change, and the
// world keeps a mark per body, in the order of its list: a sync visits the marked bodies in that order, as a
// pass over every body did (the order in which bodies are placed decides Jitter2's tree, and so its pairs).
public sealed partial class PhysicsWorld
{
    private const byte Unmarked = 0;
    /// <summary>Moved since it was last synced: the next query or step brings it there.</summary>
    private const byte MarkedMoved = 1;
    /// <summary>A far body that waits for its turn: only a step looks at it again.</summary>
    private const byte MarkedDeferred = 2;

    private byte[] _marks = new byte[256];
    private int _movedCount;
    private int _deferredCount;
    private readonly List<ColliderShape> _refresh = [];
    private readonly List<ColliderShape> _refreshChanged = [];

    private PhysicsWatch WatchOf(Transform t)
    {
        if (t.Watch is PhysicsWatch own && ReferenceEquals(own.World, this)) return own;
        var watch = new PhysicsWatch(this);
        t.Watch = watch;
        return watch;
    }

    internal void Moved(PhysicsWatch watch)
    {
        if (watch.Body is { } pb) Mark(pb);
        var shapes = watch.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            if (shape.Body is { IsStatic: true } own) Mark(own);
            if (shape.RefreshQueued) continue;
            shape.RefreshQueued = true;
            _refresh.Add(shape);
        }
    }

    private void Mark(PhysicsBody pb)
    {
        if (pb.Index < 0) return;
        ref byte mark = ref _marks[pb.Index];
        if (mark == MarkedMoved) return;
        if (mark == MarkedDeferred) _deferredCount--;
        mark = MarkedMoved;
        _movedCount++;
    }

    private void SetMark(int index, byte value)
    {
        ref byte mark = ref _marks[index];
        if (mark == value) return;
        if (mark == MarkedMoved) _movedCount--;
        else if (mark == MarkedDeferred) _deferredCount--;
        mark = value;
        if (value == MarkedMoved) _movedCount++;
        else if (value == MarkedDeferred) _deferredCount++;
    }

    /// <summary>The next marked body at or after <paramref name="from"/> (moved ones only, for a query); -1 when none.</summary>
    private int NextMarked(int from, bool forStep)
    {
        var rest = _marks.AsSpan(from, _bodies.Count - from);
        int i = forStep ? rest.IndexOfAnyExcept(Unmarked) : rest.IndexOf(MarkedMoved);
        return i < 0 ? -1 : from + i;
    }

    private void AddBody(PhysicsBody pb)
    {
        pb.Index = _bodies.Count;
        _bodies.Add(pb);
        if (_marks.Length < _bodies.Count) Array.Resize(ref _marks, _marks.Length * 2);
        _marks[pb.Index] = Unmarked;
    }

    private void TakeOutOfList(PhysicsBody pb)
    {
        int index = pb.Index;
        if (index < 0) return;
        SetMark(index, Unmarked);
        _bodies.RemoveAt(index);
        int count = _bodies.Count;
        Array.Copy(_marks, index + 1, _marks, index, count - index);
        _marks[count] = Unmarked;
        for (int i = index; i < count; i++) _bodies[i].Index = i;
        pb.Index = -1;
    }

    /// <summary>Queues colliders whose world scale or layer changed since they were built, in the order of the collider list.</summary>
    private void RefreshColliders()
    {
        if (_refresh.Count == 0) return;
        foreach (var shape in _refresh)
        {
            shape.RefreshQueued = false;
            if (shape.Body is null) continue;
            var c = shape.Owner;
            if (shape.Layer != c.SceneObject.Layer || shape.BuiltScale != c.Transform.LossyScale) _refreshChanged.Add(shape);
        }
        _refresh.Clear();
        if (_refreshChanged.Count == 0) return;
        if (_refreshChanged.Count > 1) _refreshChanged.Sort(static (a, b) => a.Seq.CompareTo(b.Seq));
        foreach (var shape in _refreshChanged) MarkDirty(shape.Owner);
        _refreshChanged.Clear();
    }
}
