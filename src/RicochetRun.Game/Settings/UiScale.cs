namespace RicochetRun.Game.Settings;

/// <summary>
/// The player's UI scale applied to one element: text and buttons grow by <see cref="DisplaySettings.UiScalePercent"/>
/// about the element's pivot (a corner for the HUD's corner pieces, the centre for a panel), but never past the
/// picture's edges less <see cref="Margin"/>. A panel too wide for the setting is shown as large as fits.
/// </summary>
public class UiScale : Behaviour
{
    /// <summary>Space kept between a scaled element and the picture's edge, in logical pixels.</summary>
    public const float Margin = 8f;

    private DisplaySettings? _settings;

    /// <summary>The scale in force now, after the fit.</summary>
    public float Applied { get; private set; } = 1f;

    protected override void OnEnable()
    {
        _settings = DisplaySettings.Of(World);
        _settings.Changed += Apply;
        Apply();
    }

    protected override void OnDisable()
    {
        if (_settings is not null) _settings.Changed -= Apply;
    }

    public void Apply()
    {
        var rect = SceneObject.GetComponent<RectTransform>();
        if (rect is null) return;
        float wanted = DisplaySettings.Of(World).UiScalePercent / 100f;
        Transform.LocalScale = Vec3.One;
        Applied = Math.Min(wanted, Fit(rect.ScreenRect, rect.Pivot, Canvas.LogicalSize, Margin));
        Transform.LocalScale = new Vec3(Applied, Applied, 1f);
    }

    /// <summary>
    /// The largest scale about <paramref name="pivot"/> that keeps <paramref name="rect"/> (at scale 1) within the
    /// screen less <paramref name="margin"/>; at least 1, so that a piece already touching the edge is left as it is.
    /// </summary>
    public static float Fit(UiRect rect, Vec2 pivot, Vec2 screen, float margin)
    {
        var at = new Vec2(rect.X + pivot.X * rect.Width, rect.Y + pivot.Y * rect.Height);
        float fit = float.MaxValue;
        Limit(ref fit, at.X - margin, pivot.X * rect.Width);
        Limit(ref fit, screen.X - margin - at.X, (1f - pivot.X) * rect.Width);
        Limit(ref fit, at.Y - margin, pivot.Y * rect.Height);
        Limit(ref fit, screen.Y - margin - at.Y, (1f - pivot.Y) * rect.Height);
        return Math.Max(1f, fit);
    }

    private static void Limit(ref float fit, float room, float extent)
    {
        if (extent > 0f) fit = Math.Min(fit, room / extent);
    }
}
