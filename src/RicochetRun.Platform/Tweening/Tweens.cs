using System.Numerics;
using RicochetRun.Platform.Rendering;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Tweening.Internal;
using RicochetRun.Platform.UI;

namespace RicochetRun.Platform.Tweening;

/// <summary>
/// Starting tweens: a float by getter and setter, and shortcuts for the values the game moves (local scale,
/// world x, field of view, look-at, a text revealed over time). Each returns the <see cref="Tween"/> to set
/// its ease, callbacks and owner.
/// </summary>
public static class Tweens
{
    public static TweenRunner Runner(Engine engine) => engine.GetOrAddModule<TweenRunner>();

    /// <summary>A float from whatever <paramref name="getter"/> gives at the start to <paramref name="end"/>.</summary>
    public static Tween To(Engine engine, Func<float> getter, Action<float> setter, float end, float duration, EngineObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Start(engine, new FloatTween(getter, setter, end, duration, target));
    }

    public static Tween To(Engine engine, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration, EngineObject? target = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return Start(engine, new VectorTween(getter, setter, end, duration, target));
    }

    public static Tween TweenLocalScale(this Transform transform, Vector3 end, float duration) =>
        Start(EngineOf(transform.SceneObject), new VectorTween(() => transform.LocalScale, v => transform.LocalScale = v, end, duration, transform.SceneObject));

    public static Tween TweenLocalScale(this Transform transform, float end, float duration) =>
        transform.TweenLocalScale(new Vector3(end), duration);

    /// <summary>Moves the world x of the transform, leaving y and z to whatever else moves them meanwhile.</summary>
    public static Tween TweenPositionX(this Transform transform, float end, float duration) =>
        Start(EngineOf(transform.SceneObject), new FloatTween(
            () => transform.Position.X,
            x =>
            {
                var p = transform.Position;
                transform.Position = new Vector3(x, p.Y, p.Z);
            },
            end, duration, transform.SceneObject));

    public static Tween TweenLookAt(this Transform transform, Vector3 worldPoint, float duration) =>
        Start(EngineOf(transform.SceneObject), new LookAtTween(transform, worldPoint, duration));

    public static Tween TweenFieldOfView(this Camera camera, float end, float duration) =>
        Start(EngineOf(camera.SceneObject), new FloatTween(() => camera.FieldOfView, v => camera.FieldOfView = v, end, duration, camera));

    /// <summary>Shows <paramref name="text"/> on the label one character at a time; rich-text tags take no time.</summary>
    public static Tween TweenText(this TextLabel label, string text, float duration) =>
        Start(EngineOf(label.SceneObject), new TextReveal(label, text ?? "", duration));

    private static Engine EngineOf(SceneObject o) =>
        o.Engine ?? throw new InvalidOperationException($"'{o.Name}' is a template: tweens run on live objects.");

    private static Tween Start(Engine engine, Tween tween)
    {
        Runner(engine).Add(tween);
        return tween;
    }
}
