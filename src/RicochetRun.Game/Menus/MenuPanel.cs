using RicochetRun.Platform.Tweening;

namespace RicochetRun.Game.Menus;

/// <summary>
/// A panel that opens over the game: it knows its buttons in the order a player moves through them (a
/// <see cref="FocusGroup"/>, so the keyboard and the gamepad drive it), and pops in on unscaled time, since the game
/// is paused while it shows. It pops in to the player's UI scale, as large as fits.
/// </summary>
public class MenuPanel : FocusGroup
{
    public const float PopSeconds = 0.2f;
    public const float PopFrom = 0.85f;

    /// <summary>Shown under the panel while it is the top menu: a dimmed screen, or nothing.</summary>
    public SceneObject? _backdrop;

    public MenuPanel() => RunsWhilePaused = true;

    public bool IsShown => SceneObject.ActiveSelf;

    public void Show()
    {
        if (_backdrop != null) _backdrop.SetActive(true);
        SceneObject.SetActive(true);
        float scale = Settings.UiScale.FitFor(World, this);
        Transform.LocalScale = new Vec3(PopFrom * scale, PopFrom * scale, 1f);
        Transform.TweenLocalScale(new Vec3(scale, scale, 1f), PopSeconds, this).SetEase(Ease.OutBack);
    }

    public void Hide()
    {
        SceneObject.SetActive(false);
        Transform.LocalScale = Vec3.One;
        if (_backdrop != null) _backdrop.SetActive(false);
    }
}
