using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.UI;

/// <summary>A line or block of text on the UI.</summary>
public class TextLabel : Behaviour
{
    private string _text = "";

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 32f;

    public Rgba Color { get; set; } = Rgba.White;
}
