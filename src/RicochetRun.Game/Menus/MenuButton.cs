namespace RicochetRun.Game.Menus;

/// <summary>
/// Marks a button that opens a menu over the track (STORE, SETTINGS): a press on it is for the menu and never
/// counts as the runner's first press, unlike a press anywhere else.
/// </summary>
public class MenuButton : Behaviour
{
    /// <summary>Whether this frame's press went down on a menu button (or on anything inside one).</summary>
    public static bool TookThePress(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var target = engine.GetModule<UiEventSystem>()?.PressTarget;
        return target != null && target.GetComponentInParent<MenuButton>() != null;
    }
}
