namespace RicochetRun.Game.Menus;

/// <summary>
/// A panel whose buttons the keyboard and the gamepad can reach: while it shows, it is in the running for the
/// <see cref="FocusNavigator"/>'s ring, the panel shown last winning. Its buttons are listed in the order Tab moves
/// through them; the arrows and the stick move to the nearest button in their direction.
/// </summary>
public class FocusGroup : Behaviour
{
    /// <summary>The panel's buttons, first to last, in the order focus moves through them.</summary>
    public readonly List<Button> Buttons = [];

    /// <summary>The button the ring is on; the first that can be pressed when the panel shows.</summary>
    public Button? Focused { get; set; }

    protected override void OnEnable()
    {
        Focused = null;
        FocusGroups.Of(World).Shown(this);
    }

    protected override void OnDisable() => FocusGroups.Of(World).Hidden(this);

    /// <summary>Whether <paramref name="button"/> can take the focus: listed here, showing and pressable.</summary>
    public bool CanFocus(Button? button) =>
        button != null && button.Interactable && button.IsActiveAndEnabled && Buttons.Contains(button);
}
