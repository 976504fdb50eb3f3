using RicochetRun.Platform.Physics;

/// <summary>
/// A wall beside the track: sends bullets forward and towards the runner's side of it. The side is taken
/// once, from where the runner stands before the wall's first frame. Walls ignore the capture mode.
/// </summary>
public class Wall : Behaviour, IReflector
{
    public Player _player = null!;
    public int _index;

    protected override void Start()
    {
        _player = World.FindObjectOfType<Player>()!;
        _index = _player.Transform.Position.X - Transform.Position.X < 0 ? -1 : 1;
    }

    public string? GetName() => SceneObject.Name;

    public void Reflect(Rigidbody rb, Health _healthValue, Bullet bullet)
    {
        float v = bullet._bulletSpeed;
        rb.Velocity = new Vec3(_index * v, 0, v);
        SetSize();
        _healthValue.ReduceHealthNonePuppet(1);
    }

    public void SetSize() => ShieldScaleController.Instance!.ReduceSizeAndTransform();
}
