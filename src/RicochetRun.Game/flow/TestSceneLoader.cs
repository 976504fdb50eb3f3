/// <summary>A development aid, kept across loads, that steps to the next scene in build order.</summary>
public class TestSceneLoader : PersistentSingleton<TestSceneLoader>
{
    /// <summary>
    /// Loads the scene after the active one. Past the last scene it goes back to the first game scene,
    /// so the button keeps cycling through the levels instead of doing nothing.
    /// </summary>
    public void LoadNextScene()
    {
        int next = World.ActiveScene.BuildIndex + 1;
        if (next >= World.SceneCount)
        {
            next = Math.Min(SceneSystem.FirstGameSceneIndex, World.SceneCount - 1);
            World.Log.Info($"Last scene reached; going back to build index {next}");
        }
        World.LoadScene(next);
    }
}
