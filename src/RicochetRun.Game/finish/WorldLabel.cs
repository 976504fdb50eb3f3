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
        var box = _baseSize * k;
        var hud = HudLayout.instance;
        if (hud != null)
        {
            screen = HudLayout.KeepInsideSides(screen, box);
            var rect = new UiRect(screen.X - box.X / 2f, screen.Y - box.Y / 2f, box.X, box.Y);
            bool inside = rect.Y >= 0f && rect.YMax <= size.Y;
            if (hud.IsCovered || !inside || hud.TouchesHud(rect))
            {
                _canvas.Enabled = false;
                return;
            }
        }
        _label.FontSize = _baseFontSize * k;
        _label.SceneObject.Rect().Place(Vector2.Zero, screen, box, new Vector2(0.5f, 0.5f));
    }
}
