/*
 * Checks that a delayed call depends on the component that asked for it. Each case schedules a
 * call, lets part of the delay pass, changes the owner's state and then runs well past the due
 * time.
 */
namespace RicochetRun.Game.Tests.Utils.Behavior;

public class DelayedCallTests
{
    private sealed class Asker : Behaviour;

    public enum Fate
    {
        StaysAlive,
        Disabled,
        Destroyed,
    }

    [Theory]
    [InlineData(Fate.StaysAlive, 1)]
    [InlineData(Fate.Disabled, 0)]
    [InlineData(Fate.Destroyed, 0)]
    public void ACallWithAnOwner_RunsOnceAfterItsDelay_UnlessTheOwnerGoesFirst_WhileTheGameManagerLivesOn(Fate fate, int expectedCalls)
    {
        var w = GameWorld.Of(_ => new SceneObject("gm").AddComponent<GameManager>()).Started();
        var asker = new SceneObject("asker").AddComponent<Asker>();
        int calls = 0;
        TolvUtility.FunctionDelayer(() => calls++, 0.5f, asker);
        // About a sixth of a second at 60 frames a second, so the owner changes while the call is
        // still pending.
        w.Frames(10);
        Assert.Equal(0, calls);

        if (fate == Fate.Disabled) asker.Enabled = false;
        if (fate == Fate.Destroyed) w.Engine.Destroy(asker.SceneObject);
        w.Frames(60);

        Assert.Equal(expectedCalls, calls);
        Assert.True(GameManager.instance != null);
        Assert.Empty(w.Errors);
    }
}
