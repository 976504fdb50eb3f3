using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.UI;

/// <summary>
/// A clickable UI element; <see cref="Click"/> runs its handlers when it is interactable. While the pointer
/// holds it down it shows <see cref="PressedColor"/>: the host multiplies the colour of the
/// <see cref="Image"/> on the button's object by <see cref="CurrentTint"/>.
/// </summary>
public class Button : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private readonly ClickEvent _onClick = new();

    public ClickEvent OnClick => _onClick;

    public bool Interactable { get; set; } = true;

    public Rgba NormalColor { get; set; } = Rgba.White;

    public Rgba PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);

    public Rgba DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>True from the pointer going down over the button until it comes up.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>The tint for the button's state now.</summary>
    public Rgba CurrentTint => !Interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    /// <summary>What the host calls when the pointer is released over the button.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        _onClick.Invoke();
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData data) => IsPressed = Interactable && IsActiveAndEnabled;

    void IPointerUpHandler.OnPointerUp(PointerEventData data) => IsPressed = false;

    void IPointerClickHandler.OnPointerClick(PointerEventData data) => Click();

    protected override void OnDisable() => IsPressed = false;
}
