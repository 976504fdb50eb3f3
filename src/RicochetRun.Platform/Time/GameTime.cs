namespace RicochetRun.Platform.Time;

/// <summary>
/// The engine's clock. Nothing reads the wall clock: the host hands each frame its duration, and headless
/// and test runs hand a fixed one.
/// </summary>
/// <remarks>
/// A paused frame (<see cref="IsPaused"/>) adds nothing to the scaled clock and owes no fixed step: only the
/// unscaled clock moves, for the behaviours that run while paused (<see cref="Objects.Behaviour.RunsWhilePaused"/>).
/// </remarks>
public sealed class GameTime
{
    /// <summary>The longest frame the game sees; a longer stall is cut to this so that nothing jumps.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    /// <summary>The physics step.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>The most fixed steps one frame may run; time beyond that is dropped, not owed.</summary>
    public const int MaxFixedStepsPerFrame = 16;

    private double _time;
    private double _unscaledTime;
    private float _frameDelta;

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Duration of the current frame in scaled seconds; inside a fixed step, the fixed step; 0 in a paused frame.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime * TimeScale : IsPaused ? 0f : _frameDelta * TimeScale;

    public float UnscaledDeltaTime => _frameDelta;

    /// <summary>Scaled game time at the start of this frame, in seconds.</summary>
    public float Time => (float)_time;

    public double TimeAsDouble => _time;

    public float UnscaledTime => (float)_unscaledTime;

    public double UnscaledTimeAsDouble => _unscaledTime;

    /// <summary>Who holds game time still; the frame follows it from its next start.</summary>
    public PauseState Pause { get; } = new();

    /// <summary>Whether this frame is paused: settled at the start of the frame from <see cref="Pause"/>.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Game time passed inside fixed steps.</summary>
    public float FixedTime { get; private set; }

    public float TimeScale { get; set; } = 1f;

    internal bool InFixedStep { get; set; }

    internal double FixedAccumulator { get; set; }

    internal void BeginFrame(float hostDelta)
    {
        FrameCount++;
        IsPaused = Pause.IsHeld;
        _frameDelta = Math.Clamp(float.IsFinite(hostDelta) ? hostDelta : 0f, 0f, MaxDeltaTime);
        float scaled = IsPaused ? 0f : _frameDelta * TimeScale;
        _time += scaled;
        _unscaledTime += _frameDelta;
        FixedAccumulator += scaled;
    }

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}
