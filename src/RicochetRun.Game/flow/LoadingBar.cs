using System.Globalization;

/// <summary>Fills the loading bar with the progress of the scene system's asynchronous load.</summary>
public class LoadingBar : Behaviour
{
    public RectTransform _fill = null!;
    public TextLabel _caption = null!;

    /// <summary>The share of the bar shown now, 0 to 1.</summary>
    public float Shown { get; private set; }

    protected override void Update()
    {
        var operation = SceneSystem.instance == null ? null : SceneSystem.instance.LoadOperation;
        Shown = operation is null ? 0f : Math.Clamp(operation.Progress, 0f, 1f);
        var parent = _fill.ParentRect!;
        // The fill's anchors pin it to the left edge; its width is the share of the track's own width.
        float full = parent.SizeDelta.X;
        _fill.SizeDelta = _fill.SizeDelta with { X = full * Shown };
        _caption.Text = "Loading " + ((int)MathF.Round(Shown * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
