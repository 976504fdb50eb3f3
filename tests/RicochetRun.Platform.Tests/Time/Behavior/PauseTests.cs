/*
 * Checks what a pause stops, what it leaves running, and that a resumed run ends exactly where an
 * unpaused one does. Clockwork gathers the parts that move on game time and folds them into one
 * string, which tests compare whole; Menu is its counterpart that asks to run while paused. Holds
 * are placed through the engine's Pause object and take effect at the next frame, so tests run
 * frames after a Hold or Release before judging it. The last test covers a quit requested in the
 * middle of a frame.
 */
using System.Collections;
using System.Numerics;
using RicochetRun.Platform.Objects;
using RicochetRun.Platform.Physics;
using RicochetRun.Platform.Routines;
using RicochetRun.Platform.Tweening;

namespace RicochetRun.Platform.Tests.Time.Behavior;

public class PauseTests
{
    /// <summary>Everything that moves with game time: hooks, both kinds of routine wait, a tween, a falling body, a delayed destroy.</summary>
    private sealed class Clockwork : Behaviour
    {
        public int Updates, LateUpdates, FixedUpdates, FrameSteps, SecondSteps;
        public float Tweened;
        public Rigidbody Body = null!;
        /// <summary>
        /// Has to be set before the first frame of the clock, because Start hands it to the delayed
        /// destroy.
        /// </summary>
        public SceneObject Doomed = null!;

        protected override void Start()
        {
            StartCoroutine(EveryFrame());
            StartCoroutine(EveryTenthOfASecond());
            // Linear over two seconds, so the value climbs by 50 per second and is still moving
            // when the tests pause.
            Tweens.To(this, () => Tweened, v => Tweened = v, 100f, 2f).SetEase(Ease.Linear);
            World.Destroy(Doomed, 1f);
        }

        protected override void Update() => Updates++;

        protected override void LateUpdate() => LateUpdates++;

        protected override void FixedUpdate() => FixedUpdates++;

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                FrameSteps++;
                yield return null;
            }
        }

        private IEnumerator EveryTenthOfASecond()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.1f);
                SecondSteps++;
            }
        }

        /// <summary>Every moving part as one value, so that two runs can be compared whole.</summary>
        public string State() =>
            $"u{Updates} l{LateUpdates} f{FixedUpdates} r{FrameSteps} s{SecondSteps} t{Tweened:R} y{Body.Position.Y:R} d{(bool)Doomed} time{World.Time.TimeAsDouble:R} fixed{World.Time.FixedTime:R}";
    }

    private static Clockwork Build(Engine engine)
    {
        // New scene objects name no engine, so the right one must be current before they are
        // created.
        engine.MakeCurrent();
        var ground = new SceneObject("Ground");
        ground.AddComponent<BoxCollider>().Size = new Vector3(50f, 1f, 50f);
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0f, 20f, 0f);
        ball.AddComponent<SphereCollider>().Radius = 0.5f;
        var body = ball.AddComponent<Rigidbody>();
        var clock = new SceneObject("Clock").AddComponent<Clockwork>();
        clock.Body = body;
        clock.Doomed = new SceneObject("Doomed");
        return clock;
    }

    private static (Engine Engine, Clockwork Clock) Started()
    {
        var engine = TestEngines.Create();
        var clock = Build(engine);
        // Runs Start on the clock, which sets its routines, tween and destroy timer going.
        engine.RunFrame(TestWorld.Frame);
        return (engine, clock);
    }

    [Fact]
    public void PausedFrames_MoveNothingOfTheGame_ButTheUnscaledClock()
    {
        var (engine, clock) = Started();
        engine.RunFrames(20, TestWorld.Frame);
        // Guards against an empty success: parts that had never moved would also look unchanged
        // after the pause.
        Assert.True(clock.SecondSteps > 0 && clock.Tweened > 0f && clock.Body.Position.Y < 20f && clock.FixedUpdates > 0, "the clockwork runs before the pause");

        engine.Time.Pause.Hold(this);
        // Floats are written in round-trip form, so even a tiny drift during the pause changes the
        // string.
        var before = clock.State();
        float unscaled = engine.Time.UnscaledTime;
        // 120 frames are two seconds: the amount the unscaled clock must gain, and longer than the
        // one-second destroy delay that must not run out.
        engine.RunFrames(120, TestWorld.Frame);

        Assert.Equal(before, clock.State());
        Assert.True(engine.Time.IsPaused);
        Assert.Equal(0f, engine.Time.DeltaTime);
        Assert.Equal(unscaled + 2f, engine.Time.UnscaledTime, 3);
        Assert.True(clock.Doomed, "a delayed destroy waits on game time");
    }

    [Fact]
    public void AResumedRun_IsTheRunWithoutThePause_FrameForFrame()
    {
        // 45 frames are 0.75 s, so the pause falls before the destroy at 1 s and inside the
        // two-second tween. The 100 frames after it are enough for both to finish, so their ends
        // are compared too.
        const int before = 45, paused = 70, after = 100;
        var (plainEngine, plain) = Started();
        plainEngine.RunFrames(before + after, TestWorld.Frame);
        var expected = plain.State();
        plainEngine.Quit();

        var (engine, clock) = Started();
        engine.RunFrames(before, TestWorld.Frame);
        engine.Time.Pause.Hold(this);
        engine.RunFrames(paused, TestWorld.Frame);
        engine.Time.Pause.Release(this);
        engine.RunFrames(after, TestWorld.Frame);

        Assert.Equal(expected, clock.State());
    }

    /// <summary>A menu: its hooks, its waits in seconds and its tweens go on while the game is paused.</summary>
    private sealed class Menu : Behaviour
    {
        public int Updates, Ticks;
        public float Scale;

        /// <summary>
        /// Set in Awake so that it already holds when Start creates the routine and the tween.
        /// </summary>
        protected override void Awake() => RunsWhilePaused = true;

        protected override void Start()
        {
            StartCoroutine(Tick());
            Tweens.To(this, () => Scale, v => Scale = v, 1f, 0.5f);
        }

        protected override void Update() => Updates++;

        private IEnumerator Tick()
        {
            while (true)
            {
                yield return new WaitForSeconds(0.2f);
                Ticks++;
            }
        }
    }

    [Fact]
    public void ABehaviourThatRunsWhilePaused_KeepsItsHooksRoutinesAndTweensOnUnscaledTime()
    {
        var (engine, clock) = Started();
        engine.Time.Pause.Hold(this);
        // The hold needs this frame to take effect; without it the clock would move once more
        // after the snapshot.
        engine.RunFrame(TestWorld.Frame);
        var menu = new SceneObject("Menu").AddComponent<Menu>();
        var frozen = clock.State();
        engine.RunFrames(60, TestWorld.Frame);

        Assert.Equal(frozen, clock.State());
        Assert.Equal(60, menu.Updates);
        // Each wait of 0.2 s is 12 frames, counted from the menu's first frame, so ticks come in
        // its frames 13, 25, 37 and 49. The fifth would fall in frame 61, one past the end.
        Assert.Equal(4, menu.Ticks);
        Assert.Equal(1f, menu.Scale);
    }

    [Fact]
    public void HoldsCount_PerHolder_TakeEffectAtTheNextFrame_AndADestroyedHolderLetsGo()
    {
        var (engine, clock) = Started();
        var pause = engine.Time.Pause;
        var changes = new List<bool>();
        pause.Changed += changes.Add;
        var panel = new SceneObject("Panel");
        var other = new object();

        pause.Hold(panel);
        // The same holder holds twice, yet its destruction alone ends the pause further down.
        pause.Hold(panel);
        Assert.False(engine.Time.IsPaused);
        engine.RunFrame(TestWorld.Frame);
        Assert.True(engine.Time.IsPaused);

        pause.Hold(other);
        // Releasing one holder must not lift the pause that another still keeps.
        pause.Release(other);
        engine.RunFrame(TestWorld.Frame);
        Assert.True(engine.Time.IsPaused);

        int updates = clock.Updates;
        engine.Destroy(panel);
        // The panel is only removed at the end of this frame, so its hold still counts here and
        // the clock stays still; the next frame is the first to run.
        engine.RunFrame(TestWorld.Frame);
        Assert.Equal(updates, clock.Updates);
        engine.RunFrame(TestWorld.Frame);
        Assert.False(engine.Time.IsPaused);
        Assert.Equal(updates + 1, clock.Updates);
        // One event for the pause and one for its end: the repeated hold and the short hold by the
        // other holder raise none.
        Assert.Equal([true, false], changes);
    }

    private sealed class QuitButton : Behaviour
    {
        public readonly List<string> Seen = [];

        protected override void Update()
        {
            Seen.Add("update");
            // Asks again for each Update that runs, but a single frame is enough: the request must
            // not cut off LateUpdate, and the quit hook comes last.
            World.RequestQuit();
        }

        protected override void LateUpdate() => Seen.Add("late");

        protected override void OnApplicationQuit() => Seen.Add("quit");
    }

    [Fact]
    public void AQuitAskedForInAFrame_LetsTheFrameFinish_ThenRunsTheQuitHooks()
    {
        var engine = TestEngines.Create();
        var button = new SceneObject("Quit").AddComponent<QuitButton>();
        engine.RunFrame(TestWorld.Frame);

        Assert.True(engine.IsQuitting);
        Assert.Equal(["update", "late", "quit"], button.Seen);
    }
}
