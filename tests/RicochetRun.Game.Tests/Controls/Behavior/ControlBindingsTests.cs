/*
 * Checks that key bindings can be changed, persist and stay unambiguous. The tests build a game
 * through ControlsRig on one temporary data directory, get that engine's bindings with
 * ControlBindings.Of, and compare slots by action and index (0 or 1). Because the directory
 * belongs to the test class and not to the world, a second world built on it sees what the first
 * one stored. Dispose removes it at the end.
 */
using RicochetRun.Game.Controls;
using RicochetRun.Tests;

namespace RicochetRun.Game.Tests.Controls.Behavior;

public sealed class ControlBindingsTests : IDisposable
{
    private readonly DataDirectory _dir = DataDirectory.CreateTemporary("ricochet-bindings");

    public void Dispose() => TempDirectory.Remove(_dir.Path);

    /// <summary>
    /// Flattens the bindings into one pair per action in AllActions order, so a whole state can be
    /// compared by value before and after a change.
    /// </summary>
    private static (Key, Key)[] All(ControlBindings b) =>
        [.. ControlBindings.AllActions.Select(a => (b.Get(a, 0), b.Get(a, 1)))];

    [Fact]
    public void ARemappedKey_SteersAfterARelaunch_AndTheKeyItReplacedNoLongerDoes()
    {
        // The first world must be disposed before the second is built, so that the new binding can
        // reach the second one only through the data directory.
        using (var first = ControlsRig.Build(_dir).World)
            Assert.True(ControlBindings.Of(first.Engine).Set(ControlAction.SteerLeft, 0, Key.J));

        var rig = ControlsRig.Build(_dir);
        // Steering has no effect until the run has started, so without this tap the check on the
        // Left key would pass for the wrong reason.
        rig.Player.Tap(rig.Engine, Key.Enter);
        rig.Player.KeyDown(Key.Left);
        for (int i = 0; i < 30; i++) rig.Player.Frame(rig.Engine);
        Assert.Equal(0f, rig.X);
        rig.Player.KeyUp(Key.Left);
        rig.Player.KeyDown(Key.J);
        for (int i = 0; i < 30; i++) rig.Player.Frame(rig.Engine);
        // Thirty frames are half a second, hence -0.5; with a sensitivity of 1.5 the runner ends
        // at -0.75 times KeySteerRate.
        Assert.Equal(-0.5f * PlayerControls.KeySteerRate * ControlsRig.Sensitivity, rig.X, 3);
        rig.World.Dispose();
    }

    [Fact]
    public void BindingAKeyAnotherSlotHolds_SwapsThem_SoNoKeyDoesTwoThings()
    {
        using var world = ControlsRig.Build(_dir).World;
        var b = ControlBindings.Of(world.Engine);
        int changes = 0;
        b.Changed += () => changes++;

        // D steers right; binding it to steer left hands that slot's Left arrow over to steer right.
        Assert.True(b.Set(ControlAction.SteerLeft, 0, Key.D));
        Assert.Equal((Key.D, Key.A), (b.Get(ControlAction.SteerLeft, 0), b.Get(ControlAction.SteerLeft, 1)));
        Assert.Equal((Key.Right, Key.Left), (b.Get(ControlAction.SteerRight, 0), b.Get(ControlAction.SteerRight, 1)));
        // Within one action too: the two slots trade places.
        Assert.True(b.Set(ControlAction.StartRun, 0, Key.Up));
        Assert.Equal((Key.Up, Key.Enter), (b.Get(ControlAction.StartRun, 0), b.Get(ControlAction.StartRun, 1)));
        // Key.None is left out because several empty slots may share it without a conflict.
        var keys = All(b).SelectMany(p => new[] { p.Item1, p.Item2 }).Where(k => k != Key.None).ToArray();
        Assert.Equal(keys.Length, keys.Distinct().Count());
        // A swap rewrites two slots but raises Changed once, so two calls to Set give 2.
        Assert.Equal(2, changes);

        b.ResetAll();
        Assert.Equal(ControlBindings.AllActions.Select(a => (ControlBindings.Default(a, 0), ControlBindings.Default(a, 1))), All(b));
        // A reset removes the stored preference instead of writing the default into it.
        Assert.False(world.Engine.Preferences.HasKey(ControlBindings.PreferenceKey(ControlAction.SteerLeft, 0)));
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.K)]
    [InlineData(Key.Space)]
    [InlineData(Key.F11)]
    [InlineData(Key.F12)]
    [InlineData((Key)9999)]
    public void TheGamesFixedKeys_CannotBeBound(Key key)
    {
        using var world = ControlsRig.Build(_dir).World;
        var b = ControlBindings.Of(world.Engine);
        var before = All(b);

        // A refused key makes Set return false and leaves all slots as they were.
        Assert.False(b.Set(ControlAction.Pause, 1, key));
        Assert.Equal(before, All(b));
    }

    [Theory]
    [InlineData((int)Key.Space)] // a fixed key written by hand
    [InlineData(-3)]
    [InlineData(100000)]
    public void AStoredValueThatIsNoBindableKey_ReadsAsTheDefault(int stored)
    {
        using var world = ControlsRig.Build(_dir).World;
        // Writes straight to the preferences, going round the check in Set, before the bindings
        // are first asked for.
        world.Engine.Preferences.SetInt(ControlBindings.PreferenceKey(ControlAction.SteerRight, 1), stored);

        Assert.Equal(Key.D, ControlBindings.Of(world.Engine).Get(ControlAction.SteerRight, 1));
    }
}
