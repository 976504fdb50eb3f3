namespace RicochetRun.Game.Settings;

/// <summary>
/// The player's UI scale applied to one element: text and buttons grow by <see cref="GameSettings.UiScalePercent"/>
/// about the element's pivot (a corner for a corner piece, the centre for a panel), but never so far that
/// <see cref="_fitTo"/> (the element itself unless told) crosses the picture's edges less <see cref="Margin"/>. A panel
/// too wide for the setting is shown as large as fits.
/// </summary>
public class UiScale : Behaviour
{
    /// <summary>Space kept between a scaled element and the picture's edge, in logical pixels.</summary>
    public const float Margin = 8f;

    /// <summary>What must stay inside the picture, when that is not the element itself (a card on a full-screen layer).</summary>
    public RectTransform? _fitTo;

    private GameSettings? _settings;

    public UiScale() => RunsWhilePaused = true;

    /// <summary>The scale in force now, after the fit.</summary>
    public float Applied { get; private set; } = 1f;

    protected override void OnEnable()
    {
        _settings = GameSettings.Of(World);
        _settings.Changed += Apply;
        Apply();
    }

    protected override void OnDisable()
    {
        if (_settings is not null) _settings.Changed -= Apply;
    }

    public void Apply()
    {
        Applied = FitFor(World, this, _fitTo);
        Transform.LocalScale = new Vec3(Applied, Applied, 1f);
    }

    /// <summary>
    /// The player's UI scale for <paramref name="element"/>'s object, cut to what keeps <paramref name="fitTo"/> (or
    /// the element) inside the picture when the element grows about its pivot.
    /// </summary>
    public static float FitFor(Engine engine, Component element, RectTransform? fitTo = null)
    {
        var rect = element.SceneObject.GetComponent<RectTransform>();
        if (rect is null) return 1f;
        float wanted = GameSettings.Of(engine).UiScalePercent / 100f;
        if (wanted <= 1f) return wanted;
        // Measured at its designed size: the scale it has now (a pop-in, the last setting) must not count.
        var kept = element.Transform.LocalScale;
        element.Transform.LocalScale = Vec3.One;
        var own = rect.ScreenRect;
        var origin = new Vec2(own.X + rect.Pivot.X * own.Width, own.Y + rect.Pivot.Y * own.Height);
        float fit = Fit((fitTo ?? rect).ScreenRect, origin, Canvas.LogicalSize, Margin);
        element.Transform.LocalScale = kept;
        return Math.Min(wanted, fit);
    }

    /// <summary>
    /// The largest scale about <paramref name="origin"/> that keeps <paramref name="rect"/> (as it is at scale 1)
    /// within the screen less <paramref name="margin"/>; at least 1, so that a piece already at the edge is left as it is.
    /// </summary>
    public static float Fit(UiRect rect, Vec2 origin, Vec2 screen, float margin)
    {
        float fit = float.MaxValue;
        Limit(ref fit, origin.X - margin, origin.X - rect.X);
        Limit(ref fit, screen.X - margin - origin.X, rect.XMax - origin.X);
        Limit(ref fit, origin.Y - margin, origin.Y - rect.Y);
        Limit(ref fit, screen.Y - margin - origin.Y, rect.YMax - origin.Y);
        return Math.Max(1f, fit);
    }

    private static void Limit(ref float fit, float room, float extent)
    {
        if (extent > 0f) fit = Math.Min(fit, room / extent);
    }
}
