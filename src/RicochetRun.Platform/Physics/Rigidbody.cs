using System.Numerics;
using Jitter2.Dynamics;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Physics.Internal;
using RicochetRun.Platform.Time;

namespace RicochetRun.Platform.Physics;

/// <summary>
/// A body simulated by the physics world, with the colliders on its object and its descendants (down to the
/// next rigid body). Kinematic bodies move by their <see cref="Velocity"/> or follow their transform, and
/// are not pushed by forces or contacts.
/// </summary>
/// <remarks>
/// A force in <see cref="ForceMode.Force"/> or <see cref="ForceMode.Acceleration"/> acts over the next fixed
/// step only (as force × step); call it at every <c>FixedUpdate</c> for a continuous force.
/// </remarks>
public sealed class Rigidbody : Behaviour
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private int _farSyncInterval = 1;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    [CloneIgnore] private PhysicsBody? _body;

    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "A mass must be positive and finite.");
            _mass = value;
            if (_body is not null) PhysicsWorld.ApplyMass(_body);
        }
    }

    /// <summary>Kinematic bodies are not pushed by forces or contacts. Switching keeps the velocity.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            var v = Velocity;
            var w = AngularVelocity;
            _isKinematic = value;
            if (_body is null) return;
            PhysicsWorld.ApplyMotion(_body);
            _body.Body.Velocity = v.ToJ();
            _body.Body.AngularVelocity = w.ToJ();
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (_body is not null) _body.Body.AffectedByGravity = value;
        }
    }

    /// <summary>Linear damping per second.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = Math.Max(0f, value);
            if (_body is not null) PhysicsWorld.ApplyDamping(_body);
        }
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = Math.Max(0f, value);
            if (_body is not null) PhysicsWorld.ApplyDamping(_body);
        }
    }

    /// <summary>Keeps the body's orientation: contacts and forces do not turn it.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (_body is not null) PhysicsWorld.ApplyMotion(_body);
        }
    }

    public Vector3 Velocity
    {
        get
        {
            if (_body is null) return _velocity;
            return _body.RestoreVelocity ? _body.UserVelocity : _body.Body.Velocity.ToNumerics();
        }
        set
        {
            _velocity = value;
            if (_body is null) return;
            _body.UserVelocity = value;
            _body.Body.Velocity = value.ToJ();
            if (!_body.Body.IsActive) _body.Body.SetActivationState(true);
        }
    }

    public Vector3 AngularVelocity
    {
        get
        {
            if (_body is null) return _angularVelocity;
            return _body.RestoreVelocity ? _body.UserAngularVelocity : _body.Body.AngularVelocity.ToNumerics();
        }
        set
        {
            _angularVelocity = value;
            if (_body is null) return;
            _body.UserAngularVelocity = value;
            _body.Body.AngularVelocity = value.ToJ();
            if (!_body.Body.IsActive) _body.Body.SetActivationState(true);
        }
    }

    /// <summary>The body's world position. Setting it moves the transform and the body at once (a teleport).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            Transform.Position = value;
            if (_body is not null) PhysicsWorld.Teleport(_body);
        }
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set
        {
            Transform.Rotation = value;
            if (_body is not null) PhysicsWorld.Teleport(_body);
        }
    }

    /// <summary>False while the body sleeps (it wakes when touched or given a velocity, force or impulse).</summary>
    public bool IsAwake => _body is null || _body.Body.IsActive;

    internal PhysicsBody? Body
    {
        get => _body;
        set => _body = value;
    }

    /// <summary>
    /// For a kinematic body led by its transform: while it is farther than <see cref="PhysicsWorld.FocusRadius"/>
    /// from <see cref="PhysicsWorld.Focus"/>, its transform's moves reach it only every this many steps (1, the
    /// default, is every step). Meant for what is seen moving but touches nothing far away: a distant character's
    /// animated limbs. Near the focus, and whenever it is placed or goes dynamic, it follows at once.
    /// </summary>
    public int FarSyncInterval
    {
        get => _farSyncInterval;
        set => _farSyncInterval = Math.Max(1, value);
    }

    /// <summary>True while the body is in the physics world (enabled, on an active object).</summary>
    public bool IsInWorld => _body is not null;

    /// <summary>Places the body where its transform is now, with no travel from where it was.</summary>
    public void PlaceAtTransform()
    {
        if (_body is not null) PhysicsWorld.Teleport(_body);
    }


    /// <summary>How the body moved over the last step, a move through its transform included.</summary>
    internal Vector3 StepVelocity => _body?.StepVelocity ?? _velocity;

    internal Vector3 StepAngularVelocity => _body?.StepAngularVelocity ?? _angularVelocity;

    internal Vector3 AuthoredVelocity => _velocity;

    internal Vector3 AuthoredAngularVelocity => _angularVelocity;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic) return;
        float dt = GameTime.FixedDeltaTime;
        switch (mode)
        {
            case ForceMode.Force:
                AddPendingImpulse(force * dt);
                break;
            case ForceMode.Acceleration:
                AddPendingImpulse(force * (_mass * dt));
                break;
            case ForceMode.Impulse:
                Velocity += force / _mass;
                break;
            default:
                Velocity += force;
                break;
        }
    }

    private void AddPendingImpulse(Vector3 impulse)
    {
        if (_body is null)
        {
            // Not in a world yet: the impulse becomes the starting velocity.
            _velocity += impulse / _mass;
            return;
        }
        _body.PendingImpulse += impulse;
    }

    /// <summary>Puts the body to sleep until something wakes it.</summary>
    public void Sleep()
    {
        if (_body is not null && !_isKinematic) _body.Body.SetActivationState(false);
    }

    public void WakeUp() => _body?.Body.SetActivationState(true);

    internal MotionType MotionType => _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;

    protected override void OnEnable() => World.Physics().Register(this);

    protected override void OnDisable()
    {
        if (_body is not null)
        {
            _velocity = Velocity;
            _angularVelocity = AngularVelocity;
        }
        Engine?.GetModule<PhysicsWorld>()?.Unregister(this);
    }
}
