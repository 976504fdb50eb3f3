/*
 * Checks how the engine swaps scenes, keeps chosen objects across a swap, refuses unknown build
 * indexes and clears everything on quit. Each test starts from a world of three scenes with one
 * object apiece, so finding an object by name tells which scene is live. Load requests take effect
 * in later frames, so the tests advance the world before they look at the result.
 */
using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform.Tests.Scenes.Behavior;

public class SceneLoadTests
{
    private static TestWorld ThreeScenes() => new TestWorld(
        _ => new SceneObject("in0"),
        _ => new SceneObject("in1"),
        _ => new SceneObject("in2")).Started();

    [Fact]
    public void PlainLoad_TakesEffectAtTheNextFrame_AndTheOldSceneIsGone()
    {
        var w = ThreeScenes();
        var old = w.Engine.Find("in0")!;
        // The frame is opened and closed by hand so that the load is requested in the middle of
        // it.
        w.Engine.BeginFrame(TestWorld.Frame);
        Assert.True(w.Engine.LoadScene(2));
        Assert.Equal(0, w.Engine.ActiveScene.BuildIndex); // this frame finishes in the old scene
        w.Engine.EndFrame();
        Assert.False(old == null);
        w.Frames(1);
        // The variable still holds the same reference, so this turns true because a destroyed
        // object compares equal to null.
        Assert.True(old == null);
        Assert.Equal(2, w.Engine.ActiveScene.BuildIndex);
        Assert.NotNull(w.Engine.Find("in2"));
        Assert.Contains("Loading scene 2 \"scene2\"", w.Log.Messages());
    }

    [Fact]
    public void AsyncLoad_ProgressRisesFromZeroToOneOverFrames()
    {
        var w = ThreeScenes();
        var op = w.Engine.LoadSceneAsync(1)!;
        var seen = new List<float> { op.Progress };
        // Stops at the first frame that reports done, so the last value seen is the one at
        // completion; the limit of six keeps a stuck load from looping forever.
        for (int i = 0; i < 6 && !op.IsDone; i++)
        {
            w.Frames(1);
            seen.Add(op.Progress);
        }
        Assert.True(op.IsDone);
        Assert.Equal(0f, seen[0]);
        Assert.Equal(1f, seen[^1]);
        Assert.True(seen.Count >= 3, "the load spans more than one frame");
        // Equality with the sorted copy means that progress never falls, while repeated values are
        // allowed.
        Assert.Equal(seen.OrderBy(x => x), seen);
        Assert.Equal(1, w.Engine.ActiveScene.BuildIndex);
    }

    [Fact]
    public void ObjectKeptAcrossLoads_Survives_AndOthersGo()
    {
        var w = ThreeScenes();
        var keep = w.Engine.Find("in0")!;
        w.Engine.DontDestroyOnLoad(keep);
        w.Engine.LoadScene(1);
        w.Frames(1);
        w.Engine.LoadScene(2);
        w.Frames(1);
        Assert.False(keep == null);
        Assert.Same(w.Engine.PersistentScene, keep.Scene);
        Assert.Null(w.Engine.Find("in1"));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void LoadOutsideTheBuild_IsRefusedWithAnError(int index)
    {
        var w = ThreeScenes();
        Assert.False(w.Engine.LoadScene(index));
        Assert.Null(w.Engine.LoadSceneAsync(index));
        w.Frames(1);
        Assert.Equal(0, w.Engine.ActiveScene.BuildIndex);
        // One error from the plain load and one from the async load, both naming the index.
        Assert.Equal(2, w.Errors.Count(m => m.Contains($"build index {index}")));
    }

    [Fact]
    public void Quit_RunsQuitHooks_AndRemovesEveryObject()
    {
        var w = ThreeScenes();
        var q = new SceneObject("q").AddComponent<QuitProbe>();
        // Moved out of the scene so that Quit has to clear the persistent objects as well.
        w.Engine.DontDestroyOnLoad(q.SceneObject);
        w.Engine.Quit();
        Assert.True(q.QuitSeen);
        Assert.True(q == null);
        Assert.Equal(0, w.Engine.ObjectCount);
    }

    public sealed class QuitProbe : Behaviour
    {
        public bool QuitSeen;

        protected override void OnApplicationQuit() => QuitSeen = true;
    }
}
