using System.Numerics;
using RicochetRun.Platform.Animation.Internal;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Animation;

/// <summary>
/// A character's animation state machine, driven by named triggers and booleans. Its clips (idle, run,
/// fire, shield, dance, win) pose the limbs of a <see cref="HumanoidBuilder"/> character procedurally.
/// </summary>
/// <remarks>
/// <para>A trigger named like a state ("Run", "Shield", "Win", "Dance", "Idle") moves the machine to that
/// state at its next update and is consumed there; a trigger with no state of its name is dropped. While the
/// boolean "Fire" is true the character fires, and when it turns false the last state comes back. A change of
/// state cross-fades the pose over <see cref="CrossFade"/> seconds.</para>
/// <para>The limbs are found by name among the direct children of the animator's object. A ragdoll that is
/// not alive owns the limbs: the animator then leaves them alone.</para>
/// </remarks>
public sealed class Animator : Behaviour
{
    public const string IdleState = "Idle";
    public const string RunState = "Run";
    public const string FireState = "Fire";
    public const string ShieldState = "Shield";
    public const string DanceState = "Dance";
    public const string WinState = "Win";

    /// <summary>The boolean that holds the character in its fire state while true.</summary>
    public const string FireBool = "Fire";

    private const int ParameterCapacity = 4;

    private static readonly string[] States = [IdleState, RunState, FireState, ShieldState, DanceState, WinState];

    // Sized with the animator, so that the first trigger or boolean set in play makes no storage.
    private readonly Dictionary<string, bool> _bools = new(ParameterCapacity, StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(ParameterCapacity, StringComparer.Ordinal);
    private string _state = IdleState;
    private string _baseState = IdleState;
    private float _stateTime;
    private float _fade = 1f;
    [CloneIgnore] private Transform?[]? _limbs;
    [CloneIgnore] private RagdollController? _ragdoll;
    [CloneIgnore] private bool _resolved;
    [CloneIgnore] private readonly HumanoidPose _pose = new();
    [CloneIgnore] private readonly HumanoidPose _target = new();

    /// <summary>The state the machine starts in.</summary>
    public string DefaultState { get; set; } = IdleState;

    /// <summary>Plays every clip faster or slower.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds a change of state takes to blend from the old pose into the new one.</summary>
    public float CrossFade { get; set; } = 0.15f;

    public string CurrentState => _state;

    /// <summary>Seconds spent in the current state.</summary>
    public float StateTime => _stateTime;

    /// <summary>Fires a trigger; the state machine consumes it at its next update.</summary>
    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    /// <summary>Goes to a state now (with the cross-fade), whatever the parameters say.</summary>
    public void Play(string state)
    {
        if (Array.IndexOf(States, state) < 0) throw new ArgumentException($"No state '{state}'.", nameof(state));
        _baseState = state;
        Enter(state);
    }

    protected override void Awake()
    {
        _state = _baseState = Array.IndexOf(States, DefaultState) >= 0 ? DefaultState : IdleState;
    }

    protected override void Update() => Advance(World.Time.DeltaTime);

    /// <summary>Runs the state machine for <paramref name="dt"/> seconds and poses the limbs.</summary>
    public void Advance(float dt)
    {
        ConsumeParameters();
        _stateTime += dt * Speed;
        if (CrossFade > 0f && _fade < 1f) _fade = Math.Min(1f, _fade + dt / CrossFade);
        else _fade = 1f;

        Resolve();
        if (_ragdoll is not null && _ragdoll.OwnsLimbs) return;
        ProceduralClips.Sample(_state, _stateTime, _target);
        if (_fade >= 1f) _pose.CopyFrom(_target);
        else _pose.BlendTowards(_target, _fade);
        ApplyPose(_pose);
    }

    private void ConsumeParameters()
    {
        if (_triggers.Count > 0)
        {
            foreach (var state in States)
            {
                if (state != FireState && _triggers.Contains(state)) _baseState = state;
            }
            _triggers.Clear();
        }
        string wanted = GetBool(FireBool) ? FireState : _baseState;
        if (wanted != _state) Enter(wanted);
    }

    private void Enter(string state)
    {
        _state = state;
        _stateTime = 0f;
        _fade = CrossFade > 0f ? 0f : 1f;
    }

    private void Resolve()
    {
        if (_resolved) return;
        _resolved = true;
        _ragdoll = GetComponent<RagdollController>();
        _limbs = new Transform?[HumanoidRig.LimbCount];
        foreach (var part in HumanoidRig.Limbs) _limbs[(int)part.Limb] = Transform.Find(part.Name);
    }

    private void ApplyPose(HumanoidPose pose)
    {
        Span<Vector3> positions = stackalloc Vector3[HumanoidRig.LimbCount];
        Span<Quaternion> rotations = stackalloc Quaternion[HumanoidRig.LimbCount];
        pose.Solve(positions, rotations);
        for (int i = 0; i < HumanoidRig.LimbCount; i++)
        {
            var limb = _limbs![i];
            if (limb is null) continue;
            limb.LocalPosition = positions[i];
            limb.LocalRotation = rotations[i];
        }
    }
}
