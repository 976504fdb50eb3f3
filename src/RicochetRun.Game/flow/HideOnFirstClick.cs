/// <summary>Takes its object off the screen at the runner's first press: the start hint is done then.</summary>
public class HideOnFirstClick : Behaviour
{
    protected override void OnEnable() => Actions.OnFirstClick += Hide;

    protected override void OnDisable() => Actions.OnFirstClick -= Hide;

    private void Hide() => SceneObject.SetActive(false);
}
