/// <summary>The objects every scene carries: the game manager, the scene system, the preference manager and the test loader.</summary>
public static class SceneSpine
{
    public static SceneSystem Create(SceneTypes type, bool interstitialLoadingScene = false, bool singleSceneGame = false)
    {
        var managers = new SceneObject("Managers");
        managers.AddComponent<GameManager>();
        managers.AddComponent<PreferenceManager>();
        var system = managers.AddComponent<SceneSystem>();
        system.sceneType = type;
        system.interstitialLoadingScene = interstitialLoadingScene;
        system.singleSceneGame = singleSceneGame;
        new SceneObject("TestSceneLoader").AddComponent<TestSceneLoader>();
        return system;
    }
}
