namespace TolvGames.Utils;

public static class Helpers
{
    /// <summary>
    /// The world point under a UI element's screen position, on the plane of its rectangle as the main camera
    /// sees it; (0, 0) when that point does not meet the plane.
    /// </summary>
    public static Vec2 GetWorldPositionOfCanvasElement(RectTransform element)
    {
        var engine = element.Engine!;
        var screen = element.ScreenPosition;
        if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(element, screen, RicochetRun.Platform.Rendering.Camera.Main(engine), out var world))
            return Vec2.Zero;
        return new Vec2(world.X, world.Y);
    }
}
