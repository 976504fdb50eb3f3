using System.Globalization;
using RicochetRun.Platform.Animation;
using RicochetRun.Platform.Tweening;

/// <summary>
/// Walks a follower that was sent to a house in a straight line to its load point, where it stops, turns and
/// dances. Disabled until <see cref="WinState"/> gives it a point and enables it. A walker pushed off its line
/// heads for the point again from where it stands, so it always arrives; a follower that dies on the way lies
/// where it fell.
/// </summary>
public class MoveToHouse : Behaviour
{
    /// <summary>How close to its point a walker has to come to count as arrived.</summary>
    public const float ArrivalRadius = 0.25f;

    public const string DanceTrigger = "Dance";

    public Vec3 _targetDirection;
    public Transform? _targetPosition;
    public float _speed = 7f;
    public bool _isGo;
    public Animator? _animator;

    private Civil? _civil;

    protected override void OnEnable()
    {
        _animator = GetComponentInChildren<Animator>();
        _civil = GetComponent<Civil>();
        if (_targetPosition == null)
        {
            World.Log.Debug("Boş");
            return;
        }
        _targetDirection = Vec3.Normalize(_targetPosition.Position - Transform.Position);
        var d = _targetDirection;
        World.Log.Debug(string.Format(CultureInfo.InvariantCulture, "Target Direction = ({0:F1}, {1:F1}, {2:F1})Name  :{3}", d.X, d.Y, d.Z, SceneObject.Name));
    }

    protected override void Update()
    {
        // Without a point there is nowhere to walk and nothing to arrive at: the follower stays where it was sent from.
        if (_targetPosition == null) return;
        if (_isGo) return;
        // The ragdoll owns a dead body: walking it on would drag a corpse across the houses.
        if (_civil != null && _civil.isDead) return;

        var target = _targetPosition.Position;
        float step = _speed * World.Time.DeltaTime;
        var toTarget = target - Transform.Position;
        float left = toTarget.Length();
        // Unpushed, this is the line fixed at enabling. Pushed aside, the walker turns back towards its point, so it
        // can neither walk on past it nor stop short of it. A long frame would carry a fast walker through the
        // arrival radius and on for ever; it lands on the point instead.
        if (left > 0f) _targetDirection = toTarget / left;
        if (step >= left) Transform.Position = target;
        else Transform.Position += _targetDirection * step;

        // Face the way it walks (a point ahead on its own level), not a point near the world's origin.
        var face = _targetDirection with { Y = 0f };
        if (face.LengthSquared() > 1e-6f) Transform.TweenLookAt(Transform.Position + face, 0.25f, this);

        if (Vec3.Distance(Transform.Position, target) < ArrivalRadius)
        {
            _speed = 0f;
            // Turned towards the world point (-1, 0, 0): from the houses far down the track, that faces back up it, to the camera.
            Transform.TweenLookAt(new Vec3(-1f, 0f, 0f), 0.5f, this);
            _animator?.SetTrigger(DanceTrigger);
            _isGo = true;
        }
    }
}
