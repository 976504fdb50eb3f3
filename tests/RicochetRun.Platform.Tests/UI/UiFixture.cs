/*
 * Builds an engine around the test's callback, then feeds it input one frame at a time. The
 * constructor hands the fixture itself to the callback, so MakeCanvas works there, and runs a
 * first frame before returning. Frame and Click then advance the engine at a fixed 1/60 second
 * step, refilling one shared InputSnapshot whose last pointer position is the base of the next
 * delta.
 */
using System.Numerics;
using RicochetRun.Platform.Input;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Scenes;
using RicochetRun.Platform.UI;

namespace RicochetRun.Platform.Tests.UI;

/// <summary>An engine running one scene built by the test, driven frame by frame with a scripted pointer.</summary>
internal sealed class UiFixture
{
    private readonly InputSnapshot _input = new();

    public UiFixture(Action<UiFixture> build)
    {
        Engine = new Engine(new EngineOptions { Scenes = new SceneBuildList([new SceneDefinition("ui", _ => build(this))]) });
        Engine.Start();
        Engine.RunFrame(1f / 60f);
    }

    public Engine Engine { get; }

    /// <summary>
    /// The canvas made last; null until MakeCanvas has been called.
    /// </summary>
    public SceneObject Canvas { get; private set; } = null!;

    public SceneObject MakeCanvas(int sortOrder = 0)
    {
        Canvas = new SceneObject("Canvas");
        Canvas.AddComponent<Canvas>().SortOrder = sortOrder;
        return Canvas;
    }

    /// <summary>An element with a rectangle placed by its lower-left corner and size, in logical pixels.</summary>
    public static SceneObject Element(string name, SceneObject parent, float x, float y, float w, float h)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return o;
    }

    public static Button AddButton(SceneObject o)
    {
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    public void Frame(Vector2 pointer, bool pressed = false, bool held = false, bool released = false, string typed = "", params Key[] keys)
    {
        // Read before Clear and the new position overwrite it, as the delta depends on it.
        var last = _input.PointerPosition;
        _input.Clear();
        _input.PointerPosition = pointer;
        _input.PointerDelta = pointer - last;
        _input.PointerPressed = pressed;
        // A press frame also counts as held, so callers pass only one flag.
        _input.PointerHeld = held || pressed;
        _input.PointerReleased = released;
        _input.TypedText = typed;
        foreach (var k in keys) _input.PressKey(k);
        Engine.RunFrame(1f / 60f, _input);
    }

    public void Click(Vector2 at)
    {
        Frame(at, pressed: true);
        Frame(at, released: true);
    }
}
