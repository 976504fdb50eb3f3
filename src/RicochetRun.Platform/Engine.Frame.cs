using RicochetRun.Platform.Input;
using RicochetRun.Platform.Objects.Internal;
using RicochetRun.Platform.Time;

namespace RicochetRun.Platform;

public sealed partial class Engine
{
    private bool _inFrame;

    /// <summary>True between <see cref="BeginFrame"/> and <see cref="EndFrame"/>.</summary>
    public bool InFrame => _inFrame;

    /// <summary>Starts the engine on build index 0; the scene is created at the first frame.</summary>
    public void Start(int buildIndex = 0) => LoadScene(buildIndex);

    /// <summary>Runs one whole frame with no drawing: <see cref="BeginFrame"/> then <see cref="EndFrame"/>.</summary>
    public void RunFrame(float deltaTime, InputSnapshot? input = null)
    {
        BeginFrame(deltaTime, input);
        EndFrame();
    }

    /// <summary>Runs frames at a fixed frame time (headless runs and tests).</summary>
    public void RunFrames(int count, float deltaTime = 1f / 60f)
    {
        for (int i = 0; i < count && !IsQuitting; i++) RunFrame(deltaTime);
    }

    /// <summary>Steps 1–8 of the frame: after it the host draws, then calls <see cref="EndFrame"/>.</summary>
    public void BeginFrame(float deltaTime, InputSnapshot? input = null)
    {
        if (_inFrame) throw new InvalidOperationException("BeginFrame called twice without EndFrame.");
        if (IsQuitting) return;
        _inFrame = true;
        MakeCurrent();

        Time.BeginFrame(deltaTime);
        RunSceneLoadPhase();
        Input.MakeCurrent(input);
        RunStartPhase();
        RunFixedSteps();
        for (int i = 0; i < _modules.Count; i++) _modules[i].ResolveTaps();
        RunUpdateList(_updateList, HookMask.Update, Time.IsPaused);
        Routines.RunFramePhase();
        float dt = Time.DeltaTime;
        for (int i = 0; i < _modules.Count; i++) _modules[i].AfterUpdate(dt);
        RunUpdateList(_lateUpdateList, HookMask.LateUpdate, Time.IsPaused);
    }

    /// <summary>Step 10: end-of-frame routines, then pending and due delayed destruction.</summary>
    public void EndFrame()
    {
        if (!_inFrame) return;
        Routines.RunEndOfFramePhase();
        RunDelayedDestruction();
        FlushDestroyed();
        Routines.Compact();
        for (int i = 0; i < _modules.Count; i++) _modules[i].EndOfFrame();
        _inFrame = false;
        if (QuitRequested) Quit();
    }

    /// <summary>True once <see cref="RequestQuit"/> has been called; the quit follows at the end of the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// Quits at the end of this frame (at once between frames), so that a quit asked for by a button or a
    /// hook lets the rest of the frame finish before every object goes.
    /// </summary>
    public void RequestQuit()
    {
        QuitRequested = true;
        if (!_inFrame) Quit();
    }

    private void RunFixedSteps()
    {
        int steps = 0;
        while (Time.FixedAccumulator >= GameTime.FixedDeltaTime - 1e-7 && steps < GameTime.MaxFixedStepsPerFrame)
        {
            Time.FixedAccumulator -= GameTime.FixedDeltaTime;
            steps++;
            Time.InFixedStep = true;
            try
            {
                Time.AdvanceFixed();
                RunUpdateList(_fixedUpdateList, HookMask.FixedUpdate);
                for (int i = 0; i < _modules.Count; i++) _modules[i].FixedStep(GameTime.FixedDeltaTime);
                Routines.RunFixedPhase();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        // After a long stall the owed steps are dropped rather than run in a burst next frame.
        if (steps == GameTime.MaxFixedStepsPerFrame && Time.FixedAccumulator > GameTime.FixedDeltaTime)
            Time.FixedAccumulator = 0;
    }
}
