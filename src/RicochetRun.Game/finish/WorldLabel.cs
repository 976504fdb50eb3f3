using System.Numerics;
using RicochetRun.Game.Hud;

/// <summary>
/// Keeps a UI label over a point in the world: it projects the point through the main camera onto the logical
/// screen after the frame's updates, and shrinks the text with distance. Behind the camera its canvas is off.
/// </summary>
/// <remarks>
/// The label stays a guest of the HUD (<see cref="HudLayout"/>): it is held inside the picture's sides, and it hides
/// while it would touch the HUD or while a panel covers the track. It looks again in paused frames, so that it
/// is gone from behind the pause panel too.
/// </remarks>
public class WorldLabel : Behaviour
{
    /// <summary>At this distance from the camera the text has its authored size.</summary>
    public const float ReferenceDistance = 14f;

    public Transform _anchor = null!;
    public Vec3 _offset;
    public TextLabel _label = null!;
    public Canvas _canvas = null!;
    public float _baseFontSize = 40f;
    public Vector2 _baseSize = new(120f, 60f);

    // Looked up again only when it is gone: the search walks every object of the scene.
    private Camera? _camera;

    public WorldLabel() => RunsWhilePaused = true;

    /// <summary>Where the label goes this frame, worked out by <see cref="Place"/>.</summary>
    public LabelPlacement Placement { get; private set; }

    /// <summary>The HUD's answer for this frame: whether the label shows where <see cref="Placement"/> puts it.</summary>
    internal bool ShownByHud { get; set; }

    protected override void OnDisable() => HudLayout.instance?.ForgetLabel(this);

    protected override void LateUpdate()
    {
        var hud = HudLayout.instance;
        bool shown = hud is null ? Place() : hud.ShowsLabel(this);
        _canvas.Enabled = shown;
        if (!shown) return;
        var p = Placement;
        _label.FontSize = _baseFontSize * p.Scale;
        _label.SceneObject.Rect().Place(Vector2.Zero, p.Center, p.Size, new Vector2(0.5f, 0.5f));
    }

    /// <summary>
    /// Projects the anchor onto the logical screen into <see cref="Placement"/>; false when the label cannot show
    /// there: behind the camera, off the top or bottom, touching the HUD, or under a panel.
    /// </summary>
    public bool Place()
    {
        Placement = default;
        if (_camera == null) _camera = Camera.Main(World);
        var camera = _camera;
        if (camera == null) return false;
        var c = camera.Transform;
        var local = _anchor.Position + _offset - c.Position;
        float depth = Vec3.Dot(local, c.Forward);
        if (depth <= camera.NearClip) return false;

        var size = Canvas.LogicalSize;
        float tanHalf = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float nx = Vec3.Dot(local, c.Right) / (depth * tanHalf * (size.X / size.Y));
        float ny = Vec3.Dot(local, c.Up) / (depth * tanHalf);
        var screen = new Vector2((nx + 1f) * 0.5f * size.X, (ny + 1f) * 0.5f * size.Y);

        float k = Math.Clamp(ReferenceDistance / depth, 0.3f, 1.6f);
        var box = _baseSize * k;
        var hud = HudLayout.instance;
        if (hud != null) screen = HudLayout.KeepInsideSides(screen, box);
        Placement = new LabelPlacement(screen, box, k, depth);
        if (hud == null) return true;
        var rect = Placement.Rect;
        bool inside = rect.Y >= 0f && rect.YMax <= size.Y;
        return !hud.IsCovered && inside && !hud.TouchesHud(rect);
    }
}

/// <summary>A world label's place on the logical screen: its centre, its size, its text's scale and its depth from the camera.</summary>
public readonly record struct LabelPlacement(Vector2 Center, Vector2 Size, float Scale, float Depth)
{
    public UiRect Rect => new(Center.X - Size.X / 2f, Center.Y - Size.Y / 2f, Size.X, Size.Y);
}
