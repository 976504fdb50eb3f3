using System.Numerics;

/// <summary>
/// Keeps a UI label over a point in the world: it projects the point through the main camera onto the logical
/// screen after the frame's updates, and shrinks the text with distance. Behind the camera its canvas is off.
/// </summary>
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

    protected override void LateUpdate()
    {
        if (_camera == null) _camera = Camera.Main(World);
        var camera = _camera;
        if (camera == null) return;
        var c = camera.Transform;
        var local = _anchor.Position + _offset - c.Position;
        float depth = Vec3.Dot(local, c.Forward);
        _canvas.Enabled = depth > camera.NearClip;
        if (!_canvas.Enabled) return;

        var size = Canvas.LogicalSize;
        float tanHalf = MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float nx = Vec3.Dot(local, c.Right) / (depth * tanHalf * (size.X / size.Y));
        float ny = Vec3.Dot(local, c.Up) / (depth * tanHalf);
        var screen = new Vector2((nx + 1f) * 0.5f * size.X, (ny + 1f) * 0.5f * size.Y);

        float k = Math.Clamp(ReferenceDistance / depth, 0.3f, 1.6f);
        _label.FontSize = _baseFontSize * k;
        _label.SceneObject.Rect().Place(Vector2.Zero, screen, _baseSize * k, new Vector2(0.5f, 0.5f));
    }
}
