using System.Numerics;
using RicochetRun.Platform.Rendering;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Tweening.Internal;
using RicochetRun.Platform.UI;

namespace RicochetRun.Platform.Tweening;

/// <summary>
/// Starting tweens: a float by getter and setter, and shortcuts for the values the game moves (local scale,
/// world x, field of view, look-at, a text revealed over time). Each takes the <see cref="Behaviour"/> that
/// owns the tween (it dies when that owner is disabled or destroyed) and returns the <see cref="Tween"/> to set
/// its ease and callbacks.
/// </summary>
/// <remarks>
/// An owner that is not active and enabled cannot own anything: like a routine started on it, the tween is
/// refused with a warning and comes back already dead.
/// </remarks>
public static class Tweens
{
    public static TweenRunner Runner(Engine engine) => engine.GetOrAddModule<TweenRunner>();

    /// <summary>A float from whatever <paramref name="getter"/> gives at the start to <paramref name="end"/>.</summary>
    public static Tween To(Behaviour owner, Func<float> getter, Action<float> setter, float end, float duration, EngineObject? target = null) =>
        Start(owner, new FloatTween(getter, setter, end, duration, target));

    public static Tween To(Behaviour owner, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, EngineObject? target = null) =>
        Start(owner, new VectorTween(getter, setter, end, duration, target));

    public static Tween TweenLocalScale(this Transform transform, Vector3 end, float duration, Behaviour owner) =>
        Start(owner, new VectorTween(() => transform.LocalScale, v => transform.LocalScale = v, end, duration, transform.SceneObject));

    public static Tween TweenLocalScale(this Transform transform, float end, float duration, Behaviour owner) =>
        transform.TweenLocalScale(new Vector3(end), duration, owner);

    /// <summary>Moves the world x of the transform, leaving y and z to whatever else moves them meanwhile.</summary>
    public static Tween TweenPositionX(this Transform transform, float end, float duration, Behaviour owner) =>
        Start(owner, new FloatTween(
            () => transform.Position.X,
            x =>
            {
                var p = transform.Position;
                transform.Position = new Vector3(x, p.Y, p.Z);
            },
            end, duration, transform.SceneObject));

    public static Tween TweenLookAt(this Transform transform, Vector3 worldPoint, float duration, Behaviour owner) =>
        Start(owner, new LookAtTween(transform, worldPoint, duration));

    public static Tween TweenFieldOfView(this Camera camera, float end, float duration, Behaviour owner) =>
        Start(owner, new FloatTween(() => camera.FieldOfView, v => camera.FieldOfView = v, end, duration, camera));

    /// <summary>Shows <paramref name="text"/> on the label one character at a time; rich-text tags take no time.</summary>
    public static Tween TweenText(this TextLabel label, string text, float duration, Behaviour owner) =>
        Start(owner, new TextReveal(label, text ?? "", duration));

    private static Tween Start(Behaviour owner, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var engine = owner.Engine ?? throw new InvalidOperationException($"{owner.GetType().Name} on '{owner.Name}' is part of a template: tweens run on live objects.");
        tween.Owner = owner;
        if (!owner.IsActiveAndEnabled)
        {
            engine.Log.Warning($"Tween not started: {owner.GetType().Name} on '{owner.SceneObject.Name}' is not active and enabled.");
            tween.Kill();
            return tween;
        }
        Runner(engine).Add(tween);
        return tween;
    }
}
