/*
 * Drives a demo scene frame by frame and checks that coins, label and save file stay in step.
 * Presses go in through Frame, the coins asset changes, and a LevelTextViewer copies the new
 * amount into the LevelText label. The _demo field is initialised before the constructor runs, so
 * its Definition is ready when the scene is built from it. The label says "level" but shows the
 * coins amount.
 */
namespace RicochetRun.Game.Tests.Save.Behavior;

public sealed class LevelComponentsTests : IDisposable
{
    private readonly SaveDemoScene _demo = new();
    private readonly SaveScene _scene;

    public LevelComponentsTests() => _scene = new SaveScene(null, _demo.Definition);

    public void Dispose() => _scene.Dispose();

    private static string Label(SaveScene scene) => scene.Engine.Find("LevelText")!.GetComponent<TextLabel>()!.Text;

    [Fact]
    public void Each_press_raises_the_coins_by_five_and_the_label_follows()
    {
        // The empty frame separates two presses, 0 to 5 to 10. The secondary press in the last
        // frame adds nothing, hence 10 coins and two saves.
        Assert.Equal("Current level: 0", Label(_scene));

        _scene.Frame(SaveScene.Press());
        _scene.Frame();
        _scene.Frame(SaveScene.Press());
        _scene.Frame(SaveScene.Press(secondary: true));

        Assert.Equal(10, _demo.Coins!.amount);
        Assert.Equal("Current level: 10", Label(_scene));
        Assert.Equal(2, _scene.Count("Saving.."));
    }

    [Fact]
    public void The_next_run_shows_the_stored_amount_from_its_first_frame()
    {
        _scene.Frame(SaveScene.Press());

        // A fresh SaveDemoScene shares no objects with the first, so the 5 can only come from the
        // save file.
        var demo = new SaveDemoScene();
        using var next = _scene.NextRun(demo.Definition);

        Assert.Equal(5, demo.Coins!.amount);
        Assert.Equal("Current level: 5", Label(next));
    }

    [Fact]
    public void A_viewer_of_an_unloaded_scene_is_not_called_when_the_resource_changes()
    {
        _scene.Frame(SaveScene.Press());
        // The label is fetched before the scene change, because the test still needs it once its
        // scene is unloaded.
        var label = _scene.Engine.Find("LevelText")!.GetComponent<TextLabel>()!;
        _scene.Engine.LoadScene(1);
        _scene.Frame();

        _demo.Coins!.Amount = 50;

        Assert.Equal("Current level: 5", label.Text);
        Assert.Equal(0, _scene.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_viewer_enabled_again_catches_up_with_changes_it_missed()
    {
        var viewer = _scene.Engine.Find("LevelText")!.GetComponent<LevelTextViewer>()!;
        viewer.Enabled = false;
        _demo.Coins!.Amount = 20;
        Assert.Equal("Current level: 0", Label(_scene));

        // Enabling alone must refresh the text to 20; the later write of 25 then shows that the
        // viewer is listening again.
        viewer.Enabled = true;
        Assert.Equal("Current level: 20", Label(_scene));
        _demo.Coins.Amount = 25;

        Assert.Equal("Current level: 25", Label(_scene));
    }
}
