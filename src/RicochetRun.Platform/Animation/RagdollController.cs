using System.Numerics;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Physics;

namespace RicochetRun.Platform.Animation;

/// <summary>
/// The active-ragdoll controller of a <see cref="HumanoidBuilder"/> character: a mode and a state.
/// </summary>
/// <remarks>
/// <para>Alive, the limbs are kinematic bodies that follow the animated pose. Dead with the mode
/// <see cref="RagdollMode.Active"/>, every limb becomes a dynamic body joined to its parent limb (ball sockets
/// with cone and twist limits at the neck, spine, shoulders and hips, hinges at the elbows and knees), keeping
/// the velocity it had, so the body falls on as it moved. Frozen, the limbs stop where they are and hold.
/// <see cref="RagdollMode.Disabled"/> takes the limbs' bodies and colliders out of the world.</para>
/// <para>The limbs of one ragdoll never collide with each other, nor with a collider on the root, nor with the
/// colliders of the body the rig hangs under (the nearest object above it with a <see cref="Rigidbody"/>).</para>
/// <para>The joints are made through <see cref="PhysicsWorld"/> the first time the character goes limp; stiffened,
/// they are switched off, and let go again they are set up anew from the pose of the moment rather than made again.</para>
/// </remarks>
public sealed class RagdollController : Behaviour
{
    private static int _nextGroup;

    private RagdollMode _mode = RagdollMode.Kinematic;
    private RagdollState _state = RagdollState.Alive;
    [CloneIgnore] private Transform?[]? _limbs;
    [CloneIgnore] private Rigidbody?[]? _bodies;
    // Made at the first fall, kept for the next: each limb's joints in the rig's order.
    [CloneIgnore] private readonly List<Joint> _joints = new(HumanoidRig.LimbCount * 3);
    [CloneIgnore] private readonly List<JointGap> _gaps = new(HumanoidRig.LimbCount);
    [CloneIgnore] private bool _simulated;
    [CloneIgnore] private int _group;

    public RagdollMode Mode
    {
        get => _mode;
        set
        {
            _mode = value;
            Apply();
        }
    }

    public RagdollState State
    {
        get => _state;
        set
        {
            _state = value;
            Apply();
        }
    }

    /// <summary>True while physics (or the frozen pose) owns the limbs rather than the animator.</summary>
    public bool OwnsLimbs => _state != RagdollState.Alive;

    /// <summary>True while the limbs are dynamic bodies.</summary>
    public bool IsSimulated => _simulated;

    /// <summary>How far apart the two sides of the widest joint are, in metres (0 while no joint is made).</summary>
    public float MaxJointGap()
    {
        float max = 0f;
        foreach (var g in _gaps)
        {
            if (g.Parent == null || g.Child == null) continue;
            float d = Vector3.Distance(g.Parent.TransformPoint(g.InParent), g.Child.TransformPoint(g.InChild));
            max = MathF.Max(max, d);
        }
        return max;
    }

    /// <summary>The limb's transform, or null when the character has no such limb.</summary>
    public Transform? GetLimb(Limb limb)
    {
        Resolve();
        return _limbs![(int)limb];
    }

    protected override void Awake()
    {
        _group = Interlocked.Increment(ref _nextGroup);
        Resolve();
        foreach (var c in GetComponentsInChildren<Collider>(includeInactive: true)) c.CollisionGroup = _group;
        // A rig hung under the character's own body (a root with the character's capsule) is inside that capsule
        // all the time: in the group, the capsule and the limbs stay out of the broad phase's pairs, which would
        // otherwise hold eleven pairs per character that never touch and are walked at every step.
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Rigidbody>() is null) continue;
            foreach (var c in t.SceneObject.GetComponents<Collider>()) c.CollisionGroup = _group;
            break;
        }
        Apply();
    }

    protected override void OnDisable() => RemoveJoints();

    // The joints are made once, switched off, while the level loads: a death then sets them up and switches them
    // on rather than making them in the middle of play. Between two kinematic limbs they hold nothing.
    protected override void Start()
    {
        if (_joints.Count > 0 || _simulated || Engine?.GetModule<PhysicsWorld>() is not { } physics) return;
        MakeJoints(physics);
        foreach (var j in _joints) j.Enabled = false;
        _gaps.Clear();
    }

    private void Resolve()
    {
        if (_limbs is not null) return;
        _limbs = HumanoidBuilder.FindLimbs(Transform);
        _bodies = new Rigidbody?[HumanoidRig.LimbCount];
        for (int i = 0; i < _limbs.Length; i++) _bodies[i] = _limbs[i]?.SceneObject.GetComponent<Rigidbody>();
    }

    private void Apply()
    {
        if (Engine is null || Lifecycle is LifecycleState.Created or LifecycleState.DoomedCreated) return;
        Resolve();
        bool bodiesOn = _mode != RagdollMode.Disabled;
        foreach (var rb in _bodies!)
        {
            if (rb == null) continue;
            rb.Enabled = bodiesOn;
            // Walked by hand: a death would otherwise make a list of colliders per limb.
            var components = rb.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Collider c) c.Enabled = bodiesOn;
            }
        }
        bool simulate = bodiesOn && _mode == RagdollMode.Active && _state == RagdollState.Dead;
        if (simulate && !_simulated) GoLimp();
        else if (!simulate && _simulated) Stiffen();
        else if (!simulate && _state == RagdollState.Frozen) HoldStill();
    }

    private void GoLimp()
    {
        var physics = World.Physics();
        physics.Flush();
        _simulated = true;
        foreach (var rb in _bodies!)
        {
            if (rb == null || !rb.IsInWorld) continue;
            var v = rb.StepVelocity;
            var w = rb.StepAngularVelocity;
            // The animator posed the limbs after the last step: start the fall from where they are seen.
            rb.PlaceAtTransform();
            rb.IsKinematic = false;
            rb.UseGravity = true;
            rb.Velocity = v;
            rb.AngularVelocity = w;
        }
        MakeJoints(physics);
    }

    private void Stiffen()
    {
        _simulated = false;
        foreach (var j in _joints) j.Enabled = false;
        _gaps.Clear();
        HoldStill();
    }

    private void HoldStill()
    {
        foreach (var rb in _bodies!)
        {
            if (rb == null) continue;
            rb.IsKinematic = true;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }

    private void MakeJoints(PhysicsWorld physics)
    {
        _gaps.Clear();
        // The joints of an earlier fall serve again while every one of them is still between its limbs.
        bool reuse = _joints.Count > 0;
        foreach (var j in _joints) reuse &= j.IsValid;
        if (!reuse) RemoveJoints();
        int next = 0;
        foreach (var part in HumanoidRig.Limbs)
        {
            if (part.Parent is not { } parentLimb || part.Kind == JointKind.None) continue;
            var parent = _limbs![(int)parentLimb];
            var child = _limbs[(int)part.Limb];
            var b1 = _bodies![(int)parentLimb];
            var b2 = _bodies[(int)part.Limb];
            if (parent is null || child is null || b1 == null || b2 == null || !b1.IsInWorld || !b2.IsInWorld) continue;

            var anchor = parent.TransformPoint(part.Joint);
            _gaps.Add(new JointGap(parent, child, part.Joint, child.InverseTransformPoint(anchor)));
            if (part.Kind == JointKind.Hinge)
            {
                var axis = Vector3.Transform(part.Axis, child.Rotation);
                // The hinge counts its angle from the pose at death: shift the limb's range by where it is now.
                float bend = HingeBend(parent.Rotation, child.Rotation);
                var (from, to) = HingeRange(part.Limb);
                float min = MathF.Min(from - bend, 0f), max = MathF.Max(to - bend, 0f);
                if (reuse) _joints[next].Reset(anchor, axis, min, max);
                else _joints.Add(physics.AddHinge(b1, b2, anchor, axis, min, max));
                next++;
                continue;
            }
            var (cone, twist) = Limits(part.Limb);
            var dir = Vector3.Transform(part.Axis, child.Rotation);
            if (reuse)
            {
                _joints[next].Reset(anchor, dir, 0f, 0f);
                _joints[next + 1].Reset(anchor, dir, 0f, cone);
                _joints[next + 2].Reset(anchor, dir, -twist, twist);
            }
            else
            {
                _joints.Add(physics.AddBallSocket(b1, b2, anchor));
                _joints.Add(physics.AddConeLimit(b1, b2, dir, cone));
                _joints.Add(physics.AddTwistLimit(b1, b2, dir, -twist, twist));
            }
            next += 3;
        }
    }

    /// <summary>
    /// How far an elbow or knee bends, in degrees of turn about the limb's x axis: a knee folds the shin back
    /// (positive), an elbow brings the forearm forward (negative).
    /// </summary>
    private static (float From, float To) HingeRange(Limb limb) =>
        // A little short of straight: a hard fall presses a limit soft by several degrees.
        limb is Limb.LowerLegLeft or Limb.LowerLegRight ? (6f, 140f) : (-145f, -8f);

    /// <summary>The turn of a child limb about its x axis relative to its parent, in degrees.</summary>
    internal static float HingeBend(Quaternion parent, Quaternion child)
    {
        var rel = Quaternion.Normalize(Quaternion.Conjugate(parent) * child);
        if (rel.W < 0) rel = -rel;
        return 2f * MathF.Atan2(rel.X, rel.W) * MathUtil.Rad2Deg;
    }

    private static (float Cone, float Twist) Limits(Limb limb) => limb switch
    {
        Limb.Torso => (35f, 25f),
        Limb.Head => (45f, 45f),
        Limb.UpperArmLeft or Limb.UpperArmRight => (100f, 45f),
        _ => (75f, 25f),
    };

    private void RemoveJoints()
    {
        if (_joints.Count > 0 && Engine?.GetModule<PhysicsWorld>() is { } physics)
        {
            foreach (var j in _joints) physics.RemoveJoint(j);
        }
        _joints.Clear();
        _gaps.Clear();
    }

    private readonly record struct JointGap(Transform Parent, Transform Child, Vector3 InParent, Vector3 InChild);
}
