/*
 * Shows the display settings and lets buttons change them. The toggle and step methods only write
 * to GameSettings and never touch the labels; the panel relies on Settings.Changed to run Refresh,
 * which redraws everything from the current values. That subscription lasts only while the panel
 * is enabled, so OnEnable also refreshes once to pick up changes made in between.
 */
using System.Globalization;
using RicochetRun.Game.Settings;

namespace RicochetRun.Game.Menus;

/// <summary>
/// The display settings, opened from the settings panel: vsync, the frame-rate cap, the UI scale, the
/// colour-blind-safe bullet colours and "Reduce motion", bound to <see cref="GameSettings"/>.
/// </summary>
public class DisplayPanel : Behaviour
{
    /// <summary>
    /// These controls must be assigned before the panel is enabled, because Refresh uses them
    /// without null checks.
    /// </summary>
    public TextLabel _vsyncCaption = null!;
    public Image _vsyncImage = null!;
    public TextLabel _frameRateValue = null!;
    public TextLabel _uiScaleValue = null!;
    public TextLabel _colorBlindCaption = null!;
    public Image _colorBlindImage = null!;
    public TextLabel _reduceMotionCaption = null!;
    public Image _reduceMotionImage = null!;
    public Image _harmlessSample = null!;
    public Image _damagingSample = null!;

    /// <summary>
    /// Looked up through World on first use, then kept, so subscribing and unsubscribing reach the
    /// same object.
    /// </summary>
    private GameSettings? _settings;

    public DisplayPanel() => RunsWhilePaused = true;

    private GameSettings Settings => _settings ??= GameSettings.Of(World);

    protected override void OnEnable()
    {
        Settings.Changed += Refresh;
        Refresh();
    }

    /// <summary>
    /// Without this, each reopening would add another Refresh handler.
    /// </summary>
    protected override void OnDisable() => Settings.Changed -= Refresh;

    public void ToggleVSync() => Settings.VSync = !Settings.VSync;

    /// <summary>
    /// The choices come from GameSettings.FrameRateCaps; a cap of 0 means none and reads "NO CAP",
    /// while 60 reads "60 FPS".
    /// </summary>
    public void StepFrameRate(int direction) => Settings.FrameRateCap = GameSettings.Next(GameSettings.FrameRateCaps, Settings.FrameRateCap, direction);

    public void StepUiScale(int direction) => Settings.UiScalePercent = GameSettings.Next(GameSettings.UiScales, Settings.UiScalePercent, direction);

    public void ToggleColorBlind() => Settings.ColorBlindBullets = !Settings.ColorBlindBullets;

    public void ToggleReduceMotion() => Settings.ReduceMotion = !Settings.ReduceMotion;

    /// <summary>How a cap reads on the panel.</summary>
    public static string FrameRateText(int cap) => cap == 0 ? "NO CAP" : cap.ToString(CultureInfo.InvariantCulture) + " FPS";

    public void Refresh()
    {
        var s = Settings;
        SettingsPanel.ShowSwitch(_vsyncCaption, _vsyncImage, s.VSync);
        _frameRateValue.Text = FrameRateText(s.FrameRateCap);
        _uiScaleValue.Text = s.UiScalePercent.ToString(CultureInfo.InvariantCulture) + "%";
        SettingsPanel.ShowSwitch(_colorBlindCaption, _colorBlindImage, s.ColorBlindBullets);
        SettingsPanel.ShowSwitch(_reduceMotionCaption, _reduceMotionImage, s.ReduceMotion);
        // Both samples take the current colour-blind flag, so they preview the palette being
        // switched to.
        _harmlessSample.Color = BulletColors.Harmless(s.ColorBlindBullets);
        _damagingSample.Color = BulletColors.Damaging(s.ColorBlindBullets);
    }
}
