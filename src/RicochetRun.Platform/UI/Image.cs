using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.UI;

/// <summary>A filled rectangle of colour (with optional rounded corners) covering its <see cref="RectTransform"/>.</summary>
public class Image : Behaviour
{
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Corner radius in logical pixels; 0 gives square corners.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Whether the pointer can hit this image (and so reach the handlers on it and its parents).</summary>
    public bool RaycastTarget { get; set; } = true;
}
