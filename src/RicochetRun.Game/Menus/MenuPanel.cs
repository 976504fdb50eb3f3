using RicochetRun.Platform.Tweening;

namespace RicochetRun.Game.Menus;

/// <summary>
/// A panel that opens over the game: it knows its buttons in the order a player moves through them, and pops in
/// on unscaled time, since the game is paused while it shows.
/// </summary>
public class MenuPanel : Behaviour
{
    public const float PopSeconds = 0.2f;
    public const float PopFrom = 0.85f;

    /// <summary>The panel's buttons, first to last, in the order focus moves through them.</summary>
    public readonly List<Button> Buttons = [];

    /// <summary>Shown under the panel while it is the top menu: a dimmed screen, or nothing.</summary>
    public SceneObject? _backdrop;

    public MenuPanel() => RunsWhilePaused = true;

    public bool IsShown => SceneObject.ActiveSelf;

    public void Show()
    {
        if (_backdrop != null) _backdrop.SetActive(true);
        SceneObject.SetActive(true);
        Transform.LocalScale = new Vec3(PopFrom, PopFrom, 1f);
        Transform.TweenLocalScale(Vec3.One, PopSeconds, this).SetEase(Ease.OutBack);
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        Transform.LocalScale = Vec3.One;
        if (_backdrop != null) _backdrop.SetActive(false);
    }
}
