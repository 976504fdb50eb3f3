/// <summary>
/// Keeps the main camera behind the runner at the height and distance it had at creation, easing towards that
/// place after every frame's updates, always on the track's centre line.
/// </summary>
public class CameraManager : Behaviour
{
    public float _lerpValue;
    public SceneObject _player = null!;
    public Camera? _camera;
    public Vec3 _distance;
    public Vec3 _startPos;

    protected override void Awake()
    {
        _camera = Camera.Main(World);
        var cam = _camera!.Transform.Position;
        _distance = cam - _player.Transform.Position;
        _startPos = cam;
    }

    protected override void LateUpdate()
    {
        var runner = _player.Transform.Position;
        // The centre line, not the runner's x: the view stays square to the track while the runner steers.
        var target = new Vec3(0f, runner.Y + _distance.Y, runner.Z + _distance.Z);
        var t = _camera!.Transform;
        var p = t.Position;
        // A share of the way per frame, not per second: at a higher frame rate the camera closes in sooner.
        t.Position = p + (target - p) * Math.Clamp(_lerpValue, 0f, 1f);
    }
}
