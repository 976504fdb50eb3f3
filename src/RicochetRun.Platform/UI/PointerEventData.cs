using System.Numerics;

namespace RicochetRun.Platform.UI;

/// <summary>The pointer as a UI element sees it during one event; positions in logical pixels, y up.</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    /// <summary>Motion since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The element under the pointer when it went down.</summary>
    public RectTransform? PressTarget { get; internal set; }

    /// <summary>The element under the pointer now (null over empty screen).</summary>
    public RectTransform? Hovered { get; internal set; }
}
