/// <summary>
/// A scene that runs the save system: every press raises the "DemoCoins" resource by five, its label shows the amount,
/// and both the resource and the "Progress" level asset keep their values in save files between runs.
/// </summary>
/// <remarks>The assets are made at the first build and outlive reloads of the scene, as data assets do.</remarks>
public sealed class SaveDemoScene
{
    public const string SceneName = "Save demo";
    // Not the game's own "Coins": a press here must not put coins in the player's pocket.
    public const string CoinsName = "DemoCoins";
    public const string ProgressName = "Progress";

    public Resource? Coins { get; private set; }

    public LevelProgression? Progress { get; private set; }

    public SceneDefinition Definition => new(SceneName, _ => Build());

    private void Build()
    {
        Coins ??= DataAsset.Create<Resource>(CoinsName, r => r.maximum = 1000);
        Progress ??= DataAsset.Create<LevelProgression>(ProgressName);

        var label = new SceneObject("LevelText");
        label.AddComponent<TextLabel>();
        label.AddComponent<LevelTextViewer>().levelProgression = Coins;

        new SceneObject("LevelIncreaser").AddComponent<LevelIncreaser>().lp = Coins;
    }
}
