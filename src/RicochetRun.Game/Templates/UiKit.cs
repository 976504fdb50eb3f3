/// <summary>Builds UI elements the way every screen of the game wants them: anchored, rounded, readable.</summary>
public static class UiKit
{
    public static readonly Rgba Ink = new(0.1f, 0.12f, 0.3f);
    public static readonly Rgba PanelWhite = new(1f, 1f, 1f, 0.92f);
    public static readonly Rgba ButtonOrange = new(1f, 0.5f, 0.05f);

    public static SceneObject Canvas(string name, int sortOrder = 0)
    {
        var o = new SceneObject(name);
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    /// <summary>An empty element under <paramref name="parent"/>; it fills the parent until placed.</summary>
    public static SceneObject Element(string name, SceneObject parent)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(parent.Transform, keepWorld: false);
        o.AddComponent<RectTransform>().Stretch();
        return o;
    }

    public static RectTransform Rect(this SceneObject element) => element.GetComponent<RectTransform>()!;

    public static Image Image(SceneObject element, Rgba color, float cornerRadius = 0f)
    {
        var image = element.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, float size, Rgba color, bool bold = false)
    {
        var o = Element(name, parent);
        var label = o.AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        return label;
    }

    /// <summary>
    /// A bar's fill: anchored to the left of <paramref name="track"/> at its full height and no width, for its owner
    /// to widen to a share of the track.
    /// </summary>
    public static RectTransform Fill(SceneObject track, string name, Rgba color, float cornerRadius)
    {
        var fill = Element(name, track);
        var rect = fill.Rect();
        rect.AnchorMin = System.Numerics.Vector2.Zero;
        rect.AnchorMax = new System.Numerics.Vector2(0f, 1f);
        rect.Pivot = new System.Numerics.Vector2(0f, 0.5f);
        rect.SizeDelta = System.Numerics.Vector2.Zero;
        Image(fill, color, cornerRadius).RaycastTarget = false;
        return rect;
    }

    /// <summary>A rounded button with a centred caption; the caption is a child so that its text can change.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Rgba color, float captionSize = 40f)
    {
        var o = Element(name, parent);
        Image(o, color, 24f);
        var button = o.AddComponent<Button>();
        button.OnClick.AddPersistentListener(static () => GameAudio.PlaySound(GameSounds.UiClick));
        Label(o, "Caption", caption, captionSize, Rgba.White, bold: true);
        return button;
    }
}
