using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.UI;

/// <summary>A line or block of text on the UI, laid out inside its <see cref="RectTransform"/> (or centred on its object when it has none).</summary>
public class TextLabel : Behaviour
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Height of a line in logical pixels.</summary>
    public float FontSize { get; set; } = 32f;

    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Draws the bold face of the font.</summary>
    public bool Bold { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Text does not take the pointer unless asked, so a label on a button leaves the press to the button.</summary>
    public bool RaycastTarget { get; set; }
}
