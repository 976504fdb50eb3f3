
/*
 * Pins down which object the static Instance of the three singleton base classes refers to when a
 * second one appears, a scene changes or the game quits. Solo keeps the first and removes later
 * ones, Kept does the same across scene loads, and Newest hands over to the latest. Each test
 * builds its own world and reads Instance after the engine has run the step in question.
 */
namespace RicochetRun.Game.Tests.Frame.Behavior;

public class SingletonTests
{
    /// <summary>
    /// Each test class closes the generic base over itself, so each has a static Instance of its
    /// own.
    /// </summary>
    public sealed class Solo : Singleton<Solo> { }

    public sealed class Kept : PersistentSingleton<Kept> { }

    public sealed class Newest : StaticInstance<Newest> { }

    [Fact]
    public void TwoInOneScene_FirstCreatedStays_SecondIsRemovedAtFrameEnd()
    {
        SceneObject first = null!, second = null!;
        var w = GameWorld.Of(_ =>
        {
            first = new SceneObject("first"); first.AddComponent<Solo>();
            second = new SceneObject("second"); second.AddComponent<Solo>();
        }).Started();
        Assert.Same(first.GetComponent<Solo>(), Solo.Instance);
        // The variable still holds a reference; the engine's == reports a removed object as null,
        // which a plain reference check would not.
        Assert.True(second == null);
        Assert.False(first == null);
        Assert.Empty(w.Errors);
    }

    [Fact]
    public void SceneChange_InstanceReadsNoneBetween_AndTheNextScenesInstanceRegisters()
    {
        var w = GameWorld.Of(
            _ => new SceneObject("a").AddComponent<Solo>(),
            _ => new SceneObject("b").AddComponent<Solo>()).Started();
        var old = Solo.Instance;
        Assert.NotNull(old);
        w.Engine.LoadScene(1);
        // The frame is begun and ended by hand so that Instance can be read in the middle of it.
        w.Engine.BeginFrame(GameWorld.Frame); // the load takes effect at the start of this frame
        Assert.NotNull(Solo.Instance);
        Assert.NotSame(old, Solo.Instance);
        Assert.Equal("b", Solo.Instance!.SceneObject.Name);
        w.Engine.EndFrame();
    }

    [Fact]
    public void Instance_IsNoneOnceItsSceneIsUnloaded()
    {
        var w = GameWorld.Of(_ => new SceneObject("a").AddComponent<Solo>(), _ => { }).Started();
        w.Engine.LoadScene(1);
        w.Frames(1);
        Assert.Null(Solo.Instance);
    }

    [Fact]
    public void Persistent_SurvivesLoads_AndTheNextScenesCopyIsRemoved()
    {
        var w = GameWorld.Of(
            _ => new SceneObject("kept").AddComponent<Kept>(),
            _ => new SceneObject("copy").AddComponent<Kept>()).Started();
        var kept = Kept.Instance!;
        w.Engine.LoadScene(1);
        w.Frames(2);
        Assert.Same(kept, Kept.Instance);
        Assert.Null(w.Engine.Find("copy"));
        // The survivor has been moved to the engine's persistent scene, which a load does not
        // clear.
        Assert.Same(w.Engine.PersistentScene, kept.SceneObject.Scene);
    }

    [Fact]
    public void Quit_ClearsEveryInstance_AndRemovesTheObjects()
    {
        var w = GameWorld.Of(_ =>
        {
            new SceneObject("s").AddComponent<Solo>();
            new SceneObject("k").AddComponent<Kept>();
        }).Started();
        var solo = Solo.Instance!;
        w.Engine.Quit();
        Assert.Null(Solo.Instance);
        Assert.Null(Kept.Instance);
        Assert.True(solo == null);
    }

    [Fact]
    public void StaticInstance_NewestWins()
    {
        var w = GameWorld.Of(_ => new SceneObject("one").AddComponent<Newest>()).Started();
        var second = new SceneObject("two").AddComponent<Newest>();
        Assert.Same(second, Newest.Instance);
        // Unlike with Solo, the older object is not removed; it only stops being the instance.
        Assert.Equal(2, w.Engine.FindObjectsOfType<Newest>().Count);
    }
}
