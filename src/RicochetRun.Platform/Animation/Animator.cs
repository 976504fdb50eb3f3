using System.Numerics;
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Animation;

/// <summary>
/// A character's animation state machine, driven by named triggers and booleans. Its states and the clips that
/// pose the limbs of a <see cref="HumanoidBuilder"/> character come from <see cref="Clips"/>, which the game fills.
/// </summary>
/// <remarks>
/// <para>A trigger named like a state moves the machine to that state at its next update and is consumed there;
/// a trigger with no state of its name is dropped. While a boolean that holds a state (see
/// <see cref="AnimatorClips.HoldWhile"/>) is true the machine is in that state, and when it turns false the last
/// triggered state comes back. A change of state cross-fades the pose over <see cref="CrossFade"/> seconds.</para>
/// <para>The limbs are found by name among the direct children of the animator's object. A ragdoll that is
/// not alive owns the limbs: the animator then leaves them alone. Without clips the limbs keep the pose they
/// were built in.</para>
/// </remarks>
public sealed class Animator : Behaviour
{
    private const int ParameterCapacity = 4;

    // Sized with the animator, so that the first trigger or boolean set in play makes no storage.
    private readonly Dictionary<string, bool> _bools = new(ParameterCapacity, StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(ParameterCapacity, StringComparer.Ordinal);
    private int _state = -1;
    private int _baseState = -1;
    private float _stateTime;
    private float _fade = 1f;
    [CloneIgnore] private Transform?[]? _limbs;
    [CloneIgnore] private RagdollController? _ragdoll;
    [CloneIgnore] private bool _resolved;
    [CloneIgnore] private readonly HumanoidPose _pose = new();
    [CloneIgnore] private readonly HumanoidPose _target = new();

    /// <summary>The states and their clips; shared between the characters that use them (clones share it too).</summary>
    public AnimatorClips? Clips { get; set; }

    /// <summary>The state the machine starts in; null (or a name the clips lack) starts in their first state.</summary>
    public string? DefaultState { get; set; }

    /// <summary>Plays every clip faster or slower.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds a change of state takes to blend from the old pose into the new one.</summary>
    public float CrossFade { get; set; } = 0.15f;

    /// <summary>The state the machine is in; empty before it has one (no clips, or not woken yet).</summary>
    public string CurrentState => Clips is { } clips && _state >= 0 ? clips.NameAt(_state) : "";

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
        int index = Clips?.IndexOf(state) ?? -1;
        if (index < 0) throw new ArgumentException($"No state '{state}' in this animator's clips.", nameof(state));
        _baseState = index;
        Enter(index);
    }

    protected override void Awake() => StartAtDefault();

    private void StartAtDefault()
    {
        if (Clips is not { } clips) return;
        int index = clips.IndexOf(DefaultState);
        _state = _baseState = index >= 0 ? index : clips.IndexOf(clips.DefaultState);
    }

    protected override void Update() => Advance(World.Time.DeltaTime);

    /// <summary>Runs the state machine for <paramref name="dt"/> seconds and poses the limbs.</summary>
    public void Advance(float dt)
    {
        ConsumeParameters();
        _stateTime += dt * Speed;
        if (CrossFade > 0f && _fade < 1f) _fade = Math.Min(1f, _fade + dt / CrossFade);
        else _fade = 1f;

        if (Clips is not { } clips || _state < 0) return;
        Resolve();
        if (_ragdoll is not null && _ragdoll.OwnsLimbs) return;
        _target.Reset();
        clips.ClipAt(_state)(_stateTime, _target);
        if (_fade >= 1f) _pose.CopyFrom(_target);
        else _pose.BlendTowards(_target, _fade);
        ApplyPose(_pose);
    }

    private void ConsumeParameters()
    {
        if (Clips is not { } clips)
        {
            _triggers.Clear();
            return;
        }
        // Clips given after the animator woke: start where it would have started.
        if (_baseState < 0) StartAtDefault();
        if (_triggers.Count > 0)
        {
            // Several triggers in one frame: the state added last to the clips wins.
            for (int i = 0; i < clips.States.Count; i++)
            {
                if (!clips.IsHeld(i) && _triggers.Contains(clips.NameAt(i))) _baseState = i;
            }
            _triggers.Clear();
        }
        int wanted = _baseState;
        for (int i = 0; i < clips.HoldCount; i++)
        {
            var (boolName, state) = clips.HoldAt(i);
            if (!GetBool(boolName)) continue;
            wanted = state;
            break;
        }
        if (wanted != _state) Enter(wanted);
    }

    private void Enter(int state)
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
