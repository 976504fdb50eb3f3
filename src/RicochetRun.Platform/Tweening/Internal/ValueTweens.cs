/*
 * Interpolates a float, a vector or a rotation between two values. The base class calls ReadStart
 * once, after any delay, to capture the start, then Apply with eased progress on each update.
 */
using System.Numerics;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Tweening.Internal;

internal sealed class FloatTween(Func<float> getter, Action<float> setter, float end, float duration, EngineObject? target)
    : Tween(duration, target)
{
    private float _start;

    protected override void ReadStart() => _start = getter();

    /// <summary>
    /// From 2 to 10, progress 0.25 sets 4; an overshooting ease at 1.1 sets 10.8.
    /// </summary>
    protected override void Apply(float progress) => setter(_start + (end - _start) * progress);
}

internal sealed class VectorTween(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, EngineObject? target)
    : Tween(duration, target)
{
    private Vector3 _start;

    protected override void ReadStart() => _start = getter();

    protected override void Apply(float progress) => setter(_start + (end - _start) * progress);
}

/// <summary>Turns a transform to face a point; the end rotation is taken when the tween starts.</summary>
internal sealed class LookAtTween(Transform transform, Vector3 point, float duration)
    : Tween(duration, transform.SceneObject)
{
    private Quaternion _start;
    private Quaternion _end;

    protected override void ReadStart()
    {
        _start = transform.Rotation;
        var dir = point - transform.Position;
        // Within a millionth of a unit of the point there is no usable direction, so the rotation
        // holds still. Later movement of the transform does not change the end rotation.
        _end = dir.LengthSquared() < 1e-12f ? _start : MathUtil.LookRotation(dir, Vector3.UnitY);
    }

    protected override void Apply(float progress) => transform.Rotation = Quaternion.Slerp(_start, _end, progress);
}
