using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.UI;

/// <summary>A clickable UI element; <see cref="Click"/> runs its handlers when it is interactable.</summary>
public class Button : Behaviour
{
    private readonly ClickEvent _onClick = new();

    public ClickEvent OnClick => _onClick;

    public bool Interactable { get; set; } = true;

    /// <summary>What the host calls when the pointer is released over the button.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        _onClick.Invoke();
    }
}
