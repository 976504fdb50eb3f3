using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Tweening;

/// <summary>
/// A value that moves to a target over a duration. It starts at the first tween update after it was made
/// (after <c>Update</c> and the frame's routines), reading its start value there, so that a value changed
/// in the same frame is the one it starts from. The last update sets the exact end value, runs
/// <see cref="OnUpdate"/>, then <see cref="OnComplete"/>.
/// </summary>
/// <remarks>
/// Every tween belongs to the <see cref="Behaviour"/> that started it (<see cref="Owner"/>) and dies without
/// completing when the owner is disabled or destroyed. A tween meant to outlive a scene is started on an owner
/// that is kept across scene loads. A tween whose target object is gone dies silently. Time is the scaled
/// game time.
/// </remarks>
public abstract class Tween
{
    private const float EndTolerance = 1e-5f;

    private Action? _onUpdate;
    private Action? _onComplete;
    private bool _started;

    protected Tween(float duration, EngineObject? target)
    {
        Duration = Math.Max(0f, duration);
        Target = target;
    }

    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Seconds of progress so far (after the delay).</summary>
    public float Elapsed { get; private set; }

    public float Delay { get; private set; }

    /// <summary>The object the tween changes; when it is destroyed the tween dies.</summary>
    public EngineObject? Target { get; }

    /// <summary>The behaviour the tween belongs to; it dies with it.</summary>
    public Behaviour Owner { get; internal set; } = null!;

    public bool IsComplete { get; private set; }

    /// <summary>True while it is still running (not completed and not killed).</summary>
    public bool IsActive { get; private set; } = true;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = Math.Max(0f, seconds);
        return this;
    }

    /// <summary>Called after every change of the value, the last one included.</summary>
    public Tween OnUpdate(Action callback)
    {
        _onUpdate += callback;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween where it is; with <paramref name="complete"/> it jumps to the end and completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && TargetAlive())
        {
            if (!_started) Begin();
            Elapsed = Duration;
            Finish();
            return;
        }
        IsActive = false;
    }

    /// <summary>Advances by <paramref name="dt"/>; false once it is done.</summary>
    internal bool Advance(float dt)
    {
        if (!IsActive) return false;
        if (!TargetAlive())
        {
            IsActive = false;
            return false;
        }
        if (Delay > 0f)
        {
            float used = Math.Min(Delay, dt);
            Delay -= used;
            dt -= used;
            if (Delay > 0f) return true;
        }
        if (!_started) Begin();
        Elapsed = Math.Min(Duration, Elapsed + dt);
        // Frame times summed in floats fall a hair short: a 0.2 s tween at 0.02 s frames ends at the tenth.
        if (Elapsed >= Duration - EndTolerance)
        {
            Finish();
            return false;
        }
        Apply(Easing.Evaluate(Ease, Elapsed / Duration));
        _onUpdate?.Invoke();
        return IsActive;
    }

    private void Begin()
    {
        _started = true;
        ReadStart();
    }

    private void Finish()
    {
        Apply(1f);
        IsComplete = true;
        IsActive = false;
        _onUpdate?.Invoke();
        _onComplete?.Invoke();
    }

    private bool TargetAlive() => Target is null || !Target.IsDestroyed;

    /// <summary>Reads the start value from the target.</summary>
    protected abstract void ReadStart();

    /// <summary>Sets the value for an eased progress (0 at the start, 1 at the end; it may overshoot).</summary>
    protected abstract void Apply(float progress);
}
