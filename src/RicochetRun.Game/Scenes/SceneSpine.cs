/// <summary>
/// The objects every scene carries: the game manager, the scene system, the preference manager, the analytics
/// bridge with the level attempt it reports on, the test loader and the UI tree. The analytics bridge comes after the scene system, so at scene end the next
/// scene's load is asked for before the complete or fail event is sent, as both handlers run in creation order.
/// </summary>
public static class SceneSpine
{
    public static SceneSystem Create(SceneTypes type, bool interstitialLoadingScene = false, bool singleSceneGame = false) =>
        CreateWithUi(type, interstitialLoadingScene, singleSceneGame).System;

    /// <summary>The spine and the scene's UI tree, with what a level wires to its own objects (the score label, the progress bar).</summary>
    public static (SceneSystem System, GameUi.Handles Ui) CreateWithUi(SceneTypes type, bool interstitialLoadingScene = false, bool singleSceneGame = false)
    {
        var managers = new SceneObject("Managers");
        managers.AddComponent<GameManager>();
        managers.AddComponent<PreferenceManager>();
        var system = managers.AddComponent<SceneSystem>();
        system.sceneType = type;
        system.interstitialLoadingScene = interstitialLoadingScene;
        system.singleSceneGame = singleSceneGame;
        var sdk = new SceneObject("SDKManager");
        sdk.AddComponent<SDKManager>();
        sdk.AddComponent<LevelAttempt>();
        new SceneObject("TestSceneLoader").AddComponent<TestSceneLoader>();
        var ui = GameUi.Build();
        return (system, ui);
    }
}
