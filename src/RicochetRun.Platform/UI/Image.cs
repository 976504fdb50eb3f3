using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.UI;

/// <summary>
/// A rectangle of colour (with optional rounded corners) covering its <see cref="RectTransform"/>: filled, or with
/// an <see cref="OutlineWidth"/> only its border, drawn inside the rectangle.
/// </summary>
public class Image : Behaviour
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Corner radius in logical pixels; 0 gives square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Width of the border in logical pixels; 0 fills the rectangle.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Whether the pointer can hit this image (and so reach the handlers on it and its parents).</summary>
    public bool RaycastTarget { get; set; } = true;
}
