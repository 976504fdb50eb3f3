using System.Numerics;

namespace RicochetRun.Platform.Input;

/// <summary>
/// How the fixed logical screen (540×960 unless told otherwise) sits in a window of any size: scaled as large
/// as fits, centred, with bars on the two sides that are left over.
/// </summary>
/// <remarks>Window coordinates have y growing downward (as the window system reports them); logical
/// coordinates have y growing upward, like every position the game sees.</remarks>
public readonly record struct Letterbox
{
    public const float DefaultLogicalWidth = 540f;
    public const float DefaultLogicalHeight = 960f;

    public Letterbox(float windowWidth, float windowHeight, float logicalWidth = DefaultLogicalWidth, float logicalHeight = DefaultLogicalHeight)
    {
        WindowWidth = Math.Max(1f, windowWidth);
        WindowHeight = Math.Max(1f, windowHeight);
        LogicalWidth = logicalWidth;
        LogicalHeight = logicalHeight;
        Scale = Math.Min(WindowWidth / logicalWidth, WindowHeight / logicalHeight);
        OffsetX = (WindowWidth - logicalWidth * Scale) / 2f;
        OffsetY = (WindowHeight - logicalHeight * Scale) / 2f;
    }

    public float WindowWidth { get; }

    public float WindowHeight { get; }

    public float LogicalWidth { get; }

    public float LogicalHeight { get; }

    /// <summary>Window pixels per logical pixel.</summary>
    public float Scale { get; }

    /// <summary>Width of the bar on the left, in window pixels.</summary>
    public float OffsetX { get; }

    /// <summary>Height of the bar at the top, in window pixels.</summary>
    public float OffsetY { get; }

    /// <summary>A window point (y down) in logical pixels (y up); points on the bars fall outside 0..size.</summary>
    public Vector2 WindowToLogical(Vector2 window) =>
        new((window.X - OffsetX) / Scale, LogicalHeight - (window.Y - OffsetY) / Scale);

    /// <summary>A logical point (y up) in window pixels (y down).</summary>
    public Vector2 LogicalToWindow(Vector2 logical) =>
        new(OffsetX + logical.X * Scale, OffsetY + (LogicalHeight - logical.Y) * Scale);

    /// <summary>The same letterbox in a window measured <paramref name="ratio"/> times finer (physical pixels of a high-DPI window).</summary>
    public Letterbox Scaled(float ratio) => new(WindowWidth * ratio, WindowHeight * ratio, LogicalWidth, LogicalHeight);

    public bool ContainsLogical(Vector2 logical) =>
        logical.X >= 0 && logical.Y >= 0 && logical.X <= LogicalWidth && logical.Y <= LogicalHeight;
}
