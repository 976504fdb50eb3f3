/*
 * Checks how the runner starts, steers and stays inside its side borders, using a small scene made
 * in code. Build creates the managers and a runner that carries the animator, the player and the
 * movement component, then returns them together as a Rig. Each test feeds touch or mouse
 * snapshots frame by frame and reads the runner's position. The border band shrinks with the
 * shield health stored on the player, so tests change that field and then call SetClampValue.
 */
using RicochetRun.Platform.Animation;
using TolvGames.InputSystem;
using static RicochetRun.Game.Tests.ScriptedInput;

namespace RicochetRun.Game.Tests.Input.Behavior;

public class RunnerMovementTests
{
    private sealed record Rig(GameWorld W, PlayerMovementHoldExample Runner, Player Player, Animator Anim);

    private static Rig Build(float band = 2f, float shield = 50f, float clampConstant = 0.01f)
    {
        // The scene callback fills these three locals, so they hold objects only once the world
        // has been started.
        PlayerMovementHoldExample runner = null!;
        Player player = null!;
        Animator anim = null!;
        var w = GameWorld.Of(_ =>
        {
            var managers = new SceneObject("managers");
            managers.AddComponent<InputManager>();
            managers.AddComponent<AnimationController>();
            var o = new SceneObject("runner");
            anim = o.AddComponent<Animator>();
            player = o.AddComponent<Player>();
            player._shieldHealth = shield;
            player._borderClampConstant = clampConstant;
            runner = o.AddComponent<PlayerMovementHoldExample>();
            runner.verticalSpeed = 6f;
            runner.inputSensivity = 1f;
            runner.mobileSensivity = 1f;
            runner.borderClampValue = band;
            runner._anim = anim;
        }).Started();
        return new Rig(w, runner, player, anim);
    }

    [Fact]
    public void BeforeTheFirstPress_TheRunnerStandsStill_TheStartingPressAlreadyAdvancesIt()
    {
        var r = Build();
        int firstClicks = 0;
        Action count = () => firstClicks++;
        Actions.OnFirstClick += count;
        try
        {
            // A touch that only moves, with no press before it, must not start the run.
            r.W.Engine.RunFrame(GameWorld.Frame, Touches(Finger(100, 100, TouchPhase.Moved)));
            r.W.Frames(5);
            Assert.Equal(Vec3.Zero, r.Runner.Transform.Position);

            r.W.Engine.RunFrame(GameWorld.Frame, Press(270, 300));
            Assert.Equal(6f * GameWorld.Frame, r.Runner.Transform.Position.Z, 5);
            Assert.True(r.Runner._isMoving);
            Assert.True(r.Anim.IsTriggerSet(AnimationController.ShieldTrigger));

            // Cleared by hand so that a second press setting the trigger again would show up
            // below.
            r.Anim.ResetTrigger(AnimationController.ShieldTrigger);
            r.W.Engine.RunFrame(GameWorld.Frame, Release(270, 300));
            r.W.Engine.RunFrame(GameWorld.Frame, Press(270, 300));
            Assert.Equal(1, firstClicks);
            Assert.False(r.Anim.IsTriggerSet(AnimationController.ShieldTrigger));
        }
        finally
        {
            // The event is static, so a handler left behind would go on counting in later tests.
            Actions.OnFirstClick -= count;
        }
    }

    [Theory]
    [InlineData(50f, 0.01f, 1.5f)]
    [InlineData(0f, 0.01f, 2f)]
    [InlineData(100f, 0.05f, 0f)] // never below zero
    [InlineData(-100000f, 0.01f, 1000f)] // never above a thousand
    public void SetClampValue_FollowsTheShieldsStoredHealth(float health, float constant, float expectedBand)
    {
        var r = Build(band: 2f, shield: health, clampConstant: constant);
        // The new band is the old one minus health × constant, held between 0 and 1000: 2 - 50 ×
        // 0.01 = 1.5, 2 - 100 × 0.05 = -3 becomes 0, and 2 + 1000 = 1002 becomes 1000. The
        // argument has no influence, which the odd 12345 proves.
        r.Runner.SetClampValue(12345f);
        Assert.Equal(expectedBand, r.Runner.borderClampValue, 4);
    }

    [Fact]
    public void ShrinkingBand_PutsTheRunnerExactlyOnTheNearerBorder()
    {
        var r = Build(band: 3f);
        r.W.Engine.RunFrame(GameWorld.Frame, Press(270, 300));
        r.W.Engine.RunFrame(GameWorld.Frame, Hold(270, 300, 10000f));
        Assert.Equal(3f, r.Runner.Transform.Position.X);
        r.Player._shieldHealth = 100f;
        r.Runner.SetClampValue(0f);
        // The band is now 3 - 100 × 0.01 = 2. A frame without any input must pull the runner in
        // from 3, so clamping cannot depend on steering.
        r.W.Engine.RunFrame(GameWorld.Frame, Idle());
        Assert.Equal(2f, r.Runner.Transform.Position.X);
    }

    [Fact]
    public void ZeroSensitivity_StopsTouchSteering_ButAHeldMouseStillSteers()
    {
        var r = Build(band: 5f);
        r.W.Engine.RunFrame(GameWorld.Frame, Press(270, 300));
        r.Runner.mobileSensivity = 0f;
        r.W.Engine.RunFrame(GameWorld.Frame, Touches(Finger(270, 300, TouchPhase.Began)));
        r.W.Engine.RunFrame(GameWorld.Frame, Touches(Finger(500, 300, TouchPhase.Moved)));
        Assert.Equal(0f, r.Runner.Transform.Position.X);
        // The mouse path does not use mobileSensivity; inputSensivity is still 1 from Build, so
        // this drag moves the runner.
        r.W.Engine.RunFrame(GameWorld.Frame, Hold(300, 300, 30f));
        Assert.True(r.Runner.Transform.Position.X > 0f);
    }
}
