using System.Numerics;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.UI;

/// <summary>
/// Delivers the primary pointer to UI elements once per frame, before the frame's updates: pointer down to
/// the element under a press, drag while it is held and moving, pointer up when it is released, and a click
/// when the release lands on the element that took the press. Each event goes to the nearest handler on the
/// element or its parents. Added to the engine by the first <see cref="Canvas"/>.
/// </summary>
public sealed class UiEventSystem : IEngineModule, IEngineAware
{
    private readonly List<Canvas> _canvases = [];
    private readonly List<RectTransform> _elements = [];
    private readonly PointerEventData _data = new();
    private Engine? _engine;
    private bool _pressActive;
    private IPointerUpHandler? _upHandler;
    private IDragHandler? _dragHandler;
    private IPointerClickHandler? _clickHandler;
    private InputField? _focused;

    public void Attach(Engine engine) => _engine = engine;

    /// <summary>The canvases enabled on active objects, in the order they were enabled (see <see cref="Canvas.CollectInDrawOrder"/>).</summary>
    internal List<Canvas> EnabledCanvases { get; } = [];

    /// <summary>The element that took the current press, or null when the pointer is up or pressed empty screen.</summary>
    public RectTransform? PressTarget => _pressActive ? _data.PressTarget : null;

    public InputField? FocusedField => _focused;

    /// <summary>Whether the pointer is over an element that takes it, so that a press there is meant for the UI.</summary>
    public bool IsPointerOverUi => _engine is not null && HitTest(_engine.Input.Current.PointerPosition) is not null;

    void IEngineModule.ResolveTaps()
    {
        if (_engine is null) return;
        // The last event's elements outlive a level load here, and with them the whole level, unless let go.
        if (_data.PressTarget is { } pressed && !pressed) _data.PressTarget = null;
        if (_data.Hovered is { } hovered && !hovered) _data.Hovered = null;
        _upHandler = Alive(_upHandler);
        _dragHandler = Alive(_dragHandler);
        _clickHandler = Alive(_clickHandler);
        var input = _engine.Input.Current;
        var pos = input.PointerPosition;
        _data.Position = pos;
        _data.Delta = input.PointerDelta;

        if (input.PointerPressed)
        {
            if (_pressActive) Release(pos, click: false);
            var hit = HitTest(pos);
            _data.PressPosition = pos;
            _data.PressTarget = hit;
            _data.Hovered = hit;
            _pressActive = true;
            var down = FindHandler<IPointerDownHandler>(hit);
            _upHandler = FindHandler<IPointerUpHandler>(hit);
            _dragHandler = FindHandler<IDragHandler>(hit);
            _clickHandler = FindHandler<IPointerClickHandler>(hit);
            if (_focused is not null && !ReferenceEquals(_focused, _clickHandler)) Unfocus();
            Send(down, static (h, d) => h.OnPointerDown(d));
        }
        else if (_pressActive && input.PointerHeld && input.PointerDelta != Vector2.Zero)
        {
            _data.Hovered = HitTest(pos);
            Send(_dragHandler, static (h, d) => h.OnDrag(d));
        }

        if (_pressActive && (input.PointerReleased || !input.PointerHeld)) Release(pos, click: input.PointerReleased);

        if (_focused is not null)
        {
            if (_focused == null || !_focused.IsFocused) _focused = null;
            else _focused.ApplyTyping(input);
        }
    }

    private void Release(Vector2 pos, bool click)
    {
        var hit = HitTest(pos);
        _data.Hovered = hit;
        var up = _upHandler;
        var clickHandler = _clickHandler;
        _pressActive = false;
        _upHandler = null;
        _dragHandler = null;
        _clickHandler = null;
        Send(up, static (h, d) => h.OnPointerUp(d));
        if (click && clickHandler is not null && ReferenceEquals(FindHandler<IPointerClickHandler>(hit), clickHandler))
        {
            Send(clickHandler, static (h, d) => h.OnPointerClick(d));
            if (clickHandler is InputField { IsFocused: true } field) _focused = field;
        }
    }

    private static T? Alive<T>(T? handler) where T : class => handler is Component c && !c ? null : handler;

    private void Unfocus()
    {
        var f = _focused;
        _focused = null;
        if (f is not null && f) f.Unfocus();
    }

    private void Send<T>(T? handler, Action<T, PointerEventData> call) where T : class
    {
        if (handler is null || handler is Component c && !c) return;
        try
        {
            call(handler, _data);
        }
        catch (Exception e)
        {
            _engine?.Log.Exception(e, $"UI pointer event of {handler.GetType().Name}");
        }
    }

    /// <summary>The topmost element under <paramref name="point"/> that takes the pointer, or null.</summary>
    public RectTransform? HitTest(Vector2 point)
    {
        if (_engine is null) return null;
        RectTransform? top = null;
        Canvas.CollectInDrawOrder(_engine, _canvases);
        foreach (var canvas in _canvases)
        {
            canvas.CollectElements(_elements);
            foreach (var e in _elements)
            {
                if (IsRaycastTarget(e.SceneObject) && e.ScreenRect.Contains(point)) top = e;
            }
        }
        // Scratch only: kept filled, they would hold the canvases of a level long since unloaded.
        _canvases.Clear();
        _elements.Clear();
        return top;
    }

    private static bool IsRaycastTarget(SceneObject o)
    {
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image { RaycastTarget: true, IsActiveAndEnabled: true }:
                case TextLabel { RaycastTarget: true, IsActiveAndEnabled: true }:
                    return true;
                case Behaviour { IsActiveAndEnabled: true } b when b is IPointerDownHandler or IPointerUpHandler or IDragHandler or IPointerClickHandler:
                    return true;
            }
        }
        return false;
    }

    private static T? FindHandler<T>(RectTransform? from) where T : class
    {
        if (from is null) return null;
        for (var t = from.Transform; t is not null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T handler && (comps[i] is not Behaviour b || b.IsActiveAndEnabled)) return handler;
            }
            if (t.SceneObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }
}
