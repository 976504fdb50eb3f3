/*
 * Feeds scripted presses, holds, releases and touches to the engine and checks what InputManager
 * makes of them: swipe flags, steering while held, and stepwise moves through TolvUtility. World
 * supplies the manager and an object to move, and each Frame call is one engine frame with one
 * input state. The swipe flags are static and describe the latest frame, so they are read straight
 * after the frame that should set them.
 */
using TolvGames.InputSystem;
using static RicochetRun.Game.Tests.ScriptedInput;

namespace RicochetRun.Game.Tests.Input.Behavior;

public class InputManagerTests
{
    private static (GameWorld World, InputManager Input, SceneObject Mover) World()
    {
        InputManager im = null!;
        SceneObject mover = null!;
        var w = GameWorld.Of(_ =>
        {
            im = new SceneObject("input").AddComponent<InputManager>();
            mover = new SceneObject("mover");
        }).Started();
        return (w, im, mover);
    }

    private static void Frame(GameWorld w, InputSnapshot s) => w.Engine.RunFrame(GameWorld.Frame, s);

    /// <summary>
    /// The length of the drag decides, and it must be over 100 pixels: 80 by 80 is about 113 long
    /// and counts, 60 by 60 is about 85 and does not. On a tie between the axes the vertical one
    /// wins.
    /// </summary>
    public static TheoryData<string, float, float, string?> Drags => new()
    {
        { "exactly 100 pixels is not a swipe", 100, 0, null },
        { "101 pixels to the right", 101, 0, "right" },
        { "to the left", -150, 20, "left" },
        { "equal sideways and up counts as vertical: up", 80, 80, "up" },
        { "equal sideways and down counts as vertical: down", 80, -80, "down" },
        { "short diagonal", 60, 60, null },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Drag_SetsAtMostOneSwipeFlag(string name, float dx, float dy, string? expected)
    {
        var (w, _, _) = World();
        Frame(w, Press(200, 400));
        Frame(w, Hold(200 + dx, 400 + dy));
        var flags = new List<string>();
        if (InputManager.SwipeLeft) flags.Add("left");
        if (InputManager.SwipeRight) flags.Add("right");
        if (InputManager.SwipeUp) flags.Add("up");
        if (InputManager.SwipeDown) flags.Add("down");
        // Comparing the whole list also catches a diagonal drag that sets two flags at once.
        Assert.True(expected is null ? flags.Count == 0 : flags.SequenceEqual([expected]), $"{name}: got [{string.Join(", ", flags)}]");
    }

    [Fact]
    public void HoldingStillAfterASwipe_GivesNoSecondSwipe_UntilANewPress()
    {
        var (w, _, _) = World();
        Frame(w, Press(200, 400));
        Frame(w, Hold(350, 400));
        Assert.True(InputManager.SwipeRight);
        Frame(w, Hold(350, 400));
        Frame(w, Hold(500, 400));
        // The pointer has gone another 150 pixels, enough for a swipe by itself, but one press
        // gives only one.
        Assert.False(InputManager.SwipeRight);
        Frame(w, Release(500, 400));
        Frame(w, Press(100, 400));
        Assert.True(InputManager.Tap);
        Frame(w, Hold(300, 400));
        Assert.True(InputManager.SwipeRight);
    }

    [Fact]
    public void HoldToMove_TouchBeganAndStationaryGiveNoSideways_MovedSteers_FirstTouchOnly()
    {
        var (w, im, mover) = World();
        float dt = GameWorld.Frame;
        Vec3 Step(InputSnapshot s)
        {
            // The method is called between the start and end of the frame, while the given input
            // is the current one.
            w.Engine.BeginFrame(dt, s);
            var r = im.HoldToMoveHorizontalInput(mover.Transform, -10, 10, 2f, 6f, 3f);
            w.Engine.EndFrame();
            return r;
        }
        var began = Step(Touches(Finger(270, 300, TouchPhase.Began), Finger(10, 10, TouchPhase.Began, 1)));
        Assert.Equal(new Vec3(0, 0, 6f * dt), began);
        var still = Step(Touches(Finger(270, 300, TouchPhase.Stationary)));
        Assert.Equal(0f, still.X);
        // 54 px of a 540 px screen, times mobileSens 3, times xSpeed 2, times dt; the second finger's wild move is ignored.
        var moved = Step(Touches(Finger(324, 300, TouchPhase.Moved), Finger(500, 10, TouchPhase.Moved, 1)));
        // The expected sideways move is 54 * 3 / 540 * 2 = 0.6 units a second, times dt.
        Assert.Equal(54f * 3f / 540f * 2f * dt, moved.X, 5);
        Assert.Equal(6f * dt, moved.Z, 5);
    }

    [Theory]
    [InlineData(1000f, 10f)]
    [InlineData(-1000f, -10f)]
    public void HoldToMove_ClampsExactlyToTheBand(float mouseDelta, float expectedX)
    {
        var (w, im, mover) = World();
        // The mouse delta with a speed of 1000 goes far past the band, so the result must be its
        // very edge, compared without tolerance.
        w.Engine.BeginFrame(GameWorld.Frame, Hold(0, 0, mouseDelta));
        var r = im.HoldToMoveHorizontalInput(mover.Transform, -10, 10, 1000f, 0f, 1f);
        w.Engine.EndFrame();
        Assert.Equal(expectedX, r.X);
    }

    /// <summary>
    /// Leaves the pointer held; the next call's press starts a new drag.
    /// </summary>
    private static void Swipe(GameWorld w, float dx)
    {
        Frame(w, Press(270, 400));
        Frame(w, Hold(270 + dx, 400));
    }

    /// <summary>
    /// Asks for swipe moves every frame, as a player object would, with a step of 3 units and
    /// limits counted in steps from the start.
    /// </summary>
    private sealed class Stepper : Behaviour
    {
        public int Left = 2, Right = 2;
        public float Duration = 0.2f;

        protected override void Update() => TolvUtility.SwipeToMoveInput(Transform, 3f, Duration, Left, Right);
    }

    [Fact]
    public void SwipeSteps_RespectAbsoluteLimits_DropSwipesDuringAStep_AndLogTheirTargets()
    {
        var (w, im, mover) = World();
        var stepper = mover.AddComponent<Stepper>();
        stepper.Right = -2; // taken as 2
        // One swipe more than the limit of 2 allows; the 20 frames let each step of 0.2 seconds
        // finish before the next.
        for (int i = 0; i < 3; i++)
        {
            Swipe(w, 150);
            w.Frames(20);
        }
        Assert.Equal(2, im.SwipeCount);
        Assert.InRange(mover.Transform.Position.X, 5.4f, 6f); // two steps, each ending just short of its target
        Assert.Contains(w.Log.Messages(), m => m.StartsWith("target X : ", StringComparison.Ordinal));

        Swipe(w, -150); // the other way is accepted again
        Assert.True(im.isMoving);
        Swipe(w, -150); // lost: a step is running
        w.Frames(20);
        // One step back from 2 gives 1; had the second swipe been queued, the count would be 0.
        Assert.Equal(1, im.SwipeCount);
        Assert.False(im.isMoving);
    }

    [Fact]
    public void StepOfZeroDuration_EndsAtOnceWithoutMoving_ButCounts()
    {
        var (w, im, mover) = World();
        mover.AddComponent<Stepper>().Duration = 0f;
        Swipe(w, 150);
        w.Frames(2);
        // The step is counted although the position stays at 0, so the count and the position can
        // differ.
        Assert.Equal(1, im.SwipeCount);
        Assert.Equal(0f, mover.Transform.Position.X);
        Assert.False(im.isMoving);
    }
}
