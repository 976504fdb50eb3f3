/// <summary>Wires an optional "next scene" button to <see cref="TestSceneLoader"/>.</summary>
public class SceneCanvasManager : Behaviour
{
    public Button? nextButton;

    protected override void Start()
    {
        if (nextButton != null) nextButton.OnClick.AddListener(() => TestSceneLoader.Instance!.LoadNextScene());
    }
}
