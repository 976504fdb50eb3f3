using System.Numerics;

namespace RicochetRun.Platform.UI;

/// <summary>Conversions between screen points and points on a UI rectangle.</summary>
/// <remarks>Every canvas is drawn over the whole logical screen, so the rectangle's plane is the screen itself:
/// a world point on it is the screen point at depth 0, whatever camera is given.</remarks>
public static class RectTransformUtility
{
    /// <summary>Whether <paramref name="screenPoint"/> (logical pixels, y up) lies on the rectangle.</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        return rect.ScreenRect.Contains(screenPoint);
    }

    /// <summary>The point of the rectangle's plane under <paramref name="screenPoint"/>, relative to its pivot.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var r = rect.ScreenRect;
        var pivot = new Vector2(r.X + rect.Pivot.X * r.Width, r.Y + rect.Pivot.Y * r.Height);
        var scale = rect.Transform.LossyScale;
        localPoint = new Vector2(
            scale.X == 0 ? 0 : (screenPoint.X - pivot.X) / scale.X,
            scale.Y == 0 ? 0 : (screenPoint.Y - pivot.Y) / scale.Y);
        return true;
    }

    /// <summary>The world point of the rectangle's plane under <paramref name="screenPoint"/>.</summary>
    public static bool ScreenPointToWorldPointInRectangle(RectTransform rect, Vector2 screenPoint, Rendering.Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        _ = camera;
        worldPoint = new Vector3(screenPoint.X, screenPoint.Y, 0f);
        return true;
    }
}
