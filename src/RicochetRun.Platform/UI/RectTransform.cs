using System.Numerics;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.UI;

/// <summary>
/// Where a UI element sits: a rectangle anchored to its parent's rectangle (or to the whole logical screen
/// when no ancestor has one). All values are in logical pixels with y growing upward.
/// </summary>
/// <remarks>
/// The anchors are fractions of the parent's rectangle. When both anchors are equal the element keeps its
/// <see cref="SizeDelta"/> as its size; when they differ, it stretches with the parent and
/// <see cref="SizeDelta"/> is added to the stretched size. <see cref="AnchoredPosition"/> places the
/// <see cref="Pivot"/> relative to the anchor point. The object's <see cref="Transform.LocalScale"/> scales the
/// rectangle about its pivot, and the scale carries down to the children's offsets and sizes.
/// </remarks>
public sealed class RectTransform : Component
{
    private static readonly Vector2 Half = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get; set; } = Half;

    public Vector2 AnchorMax { get; set; } = Half;

    public Vector2 Pivot { get; set; } = Half;

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>Anchors the element to fill its parent, inset by <paramref name="inset"/> pixels on every side.</summary>
    public RectTransform Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        AnchoredPosition = Vector2.Zero;
        SizeDelta = new Vector2(-2f * inset, -2f * inset);
        return this;
    }

    /// <summary>Anchors the pivot at a fraction of the parent (0,0 lower left; 1,1 upper right), with a fixed size.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        AnchoredPosition = offset;
        SizeDelta = size;
        return this;
    }

    /// <summary>The rectangle on the logical screen of <see cref="Canvas.LogicalSize"/>.</summary>
    public UiRect ScreenRect => ComputeScreenRect(out _);

    /// <summary>
    /// The scale the element is drawn at: its own <see cref="Transform.LocalScale"/> times its ancestors'. Text, corner
    /// radii and outlines follow it, as the rectangle does.
    /// </summary>
    public Vector2 DrawScale
    {
        get
        {
            ComputeScreenRect(out var scale);
            return scale;
        }
    }

    /// <summary>The pivot's position on the logical screen; setting it moves the element there.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var r = ComputeScreenRect(out _);
            return new Vector2(r.X + Pivot.X * r.Width, r.Y + Pivot.Y * r.Height);
        }
        set
        {
            var scale = ParentScale();
            var now = ScreenPosition;
            var d = value - now;
            AnchoredPosition += new Vector2(scale.X == 0 ? 0 : d.X / scale.X, scale.Y == 0 ? 0 : d.Y / scale.Y);
        }
    }

    /// <summary>The nearest ancestor's rect transform, or null when this element hangs off the screen itself.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var r = t.SceneObject.GetComponent<RectTransform>();
                if (r is not null) return r;
            }
            return null;
        }
    }

    private Vector2 ParentScale()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.One;
        parent.ComputeScreenRect(out var s);
        return s;
    }

    internal UiRect ComputeScreenRect(out Vector2 scale)
    {
        UiRect parentRect;
        Vector2 parentScale;
        var parent = ParentRect;
        if (parent is null)
        {
            parentRect = new UiRect(0, 0, Canvas.LogicalSize.X, Canvas.LogicalSize.Y);
            parentScale = Vector2.One;
        }
        else
        {
            parentRect = parent.ComputeScreenRect(out parentScale);
        }
        var local = Transform.LocalScale;
        scale = parentScale * new Vector2(local.X, local.Y);

        var anchorLo = parentRect.Min + AnchorMin * parentRect.Size;
        var anchorHi = parentRect.Min + AnchorMax * parentRect.Size;
        var size = (anchorHi - anchorLo) + SizeDelta * parentScale;
        var pivotAt = Vector2.Lerp(anchorLo, anchorHi, Pivot) + AnchoredPosition * parentScale;
        size *= new Vector2(local.X, local.Y);
        return new UiRect(pivotAt.X - Pivot.X * size.X, pivotAt.Y - Pivot.Y * size.Y, size.X, size.Y);
    }
}
