/// <summary>
/// Shows and hides the development aids (the next-scene button of <see cref="SceneCanvasManager"/>) with
/// <see cref="ToggleKey"/>. They start hidden: a player never meets them by chance.
/// </summary>
public class DevelopmentAidsKey : Behaviour
{
    public const Key ToggleKey = Key.F9;

    public SceneObject _aids = null!;

    protected override void Update()
    {
        if (World.Input.GetKeyDown(ToggleKey)) _aids.SetActive(!_aids.ActiveSelf);
    }
}
