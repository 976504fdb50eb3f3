using System.Numerics;

/// <summary>
/// The objects every scene carries: the game manager, the scene system, the preference manager, the analytics
/// bridge with the level attempt it reports on, the test loader, the store's holder, the sound director and the UI
/// tree with the small managers that sit beside it, the development aids behind <see cref="DevelopmentAidsKey.ToggleKey"/>,
/// and the notice shown while progress cannot be saved. The analytics bridge comes after the scene system, so at scene
/// end the next scene's load is asked for before the complete or fail event is sent, as both handlers run in creation
/// order.
/// </summary>
public static class SceneSpine
{
    public const string NextSceneButtonName = "NextSceneButton";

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
        // The store's own object, held at the origin whatever its parents do.
        new SceneObject("Store").AddComponent<StoreManager>();
        new SceneObject("Sound").AddComponent<SoundDirector>().sceneType = type;
        var ui = GameUi.Build();
        ui.Root.AddComponent<HapticManager>();
        ui.Root.AddComponent<DescriptionViewer>().description =
            "The scene's UI: the logo, the loading bar and the game's HUD, found by UIManager by their place among their siblings.";
        BuildDevelopmentAids();
        BuildSaveNotice();
        return (system, ui);
    }

    /// <summary>A quiet line at the foot of the screen, shown only while progress cannot be saved.</summary>
    private static void BuildSaveNotice()
    {
        var canvas = UiKit.Canvas("SaveNotice", sortOrder: 15);
        var panel = UiKit.Element("Notice", canvas);
        panel.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 10f), new Vector2(500f, 34f), new Vector2(0.5f, 0f));
        UiKit.Image(panel, new Rgba(0f, 0f, 0f, 0.45f), 17f);
        var text = UiKit.Label(panel, "Text", "", 17f, new Rgba(1f, 0.92f, 0.75f));
        panel.SetActive(false);
        var notice = canvas.AddComponent<SaveNotice>();
        notice._panel = panel;
        notice._text = text;
    }

    /// <summary>A NEXT SCENE button in the top left corner, hidden until the aids' key is pressed.</summary>
    private static void BuildDevelopmentAids()
    {
        var canvas = UiKit.Canvas("DevelopmentAids", sortOrder: 20);
        var next = UiKit.Button(canvas, NextSceneButtonName, "NEXT SCENE", GameUi.Night, 20f);
        next.SceneObject.Rect().Place(new Vector2(0f, 0f), new Vector2(16f, 16f), new Vector2(150f, 44f), new Vector2(0f, 0f));
        next.SceneObject.SetActive(false);
        canvas.AddComponent<SceneCanvasManager>().nextButton = next;
        canvas.AddComponent<DevelopmentAidsKey>()._aids = next.SceneObject;
    }
}
