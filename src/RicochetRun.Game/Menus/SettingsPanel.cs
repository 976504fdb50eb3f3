using System.Globalization;
using RicochetRun.Game.Settings;

namespace RicochetRun.Game.Menus;

/// <summary>
/// The settings panel's controls, bound to <see cref="GameSettings"/>: sound and music volume and the mute,
/// screen shake, the mouse and keys' steering, and for touch the <see cref="MobileSensivitity"/> tuner's two
/// buttons. It shows a change made elsewhere too (M mutes).
/// </summary>
/// <remarks>The touch row shows only where there is a runner to tune.</remarks>
public class SettingsPanel : Behaviour
{
    public TextLabel _soundValue = null!;
    public TextLabel _musicValue = null!;
    public RectTransform _soundFill = null!;
    public RectTransform _musicFill = null!;
    public TextLabel _muteCaption = null!;
    public Image _muteImage = null!;
    public TextLabel _shakeCaption = null!;
    public Image _shakeImage = null!;
    public TextLabel _steeringValue = null!;
    public MobileSensivitity _tuner = null!;
    public SceneObject _touchRow = null!;

    private GameSettings? _settings;

    public SettingsPanel() => RunsWhilePaused = true;

    private GameSettings Settings => _settings ??= GameSettings.Of(World);

    protected override void OnEnable()
    {
        Settings.Changed += Refresh;
        _touchRow.SetActive(_tuner.player != null);
        Refresh();
    }

    protected override void OnDisable() => Settings.Changed -= Refresh;

    public void StepSound(int direction) => Settings.SoundVolume += direction * GameSettings.VolumeStep;

    public void StepMusic(int direction) => Settings.MusicVolume += direction * GameSettings.VolumeStep;

    public void ToggleShake() => Settings.ScreenShake = !Settings.ScreenShake;

    public void ToggleMute() => Settings.Muted = !Settings.Muted;

    public void StepSteering(int direction) => Settings.SteeringPercent += direction * GameSettings.SteeringStep;

    /// <summary>One press of the touch tuner's plus or minus: the runner's touch sensitivity moves at once, and the press is remembered.</summary>
    public void StepTouch(int direction)
    {
        if (_tuner.player == null) return;
        if (direction > 0) _tuner.PlusSens();
        else _tuner.ReduceSens();
        Settings.TouchSteps += Math.Sign(direction);
    }

    public void Refresh()
    {
        var s = Settings;
        Show(_soundValue, _soundFill, s.SoundVolume);
        Show(_musicValue, _musicFill, s.MusicVolume);
        ShowSwitch(_muteCaption, _muteImage, !s.Muted);
        ShowSwitch(_shakeCaption, _shakeImage, s.ScreenShake);
        _steeringValue.Text = s.SteeringPercent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    internal static void ShowSwitch(TextLabel caption, Image image, bool on)
    {
        caption.Text = on ? "ON" : "OFF";
        image.Color = on ? GameUi.WinGreen : GameUi.OffGrey;
    }

    private static void Show(TextLabel value, RectTransform fill, int percent)
    {
        value.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
        var parent = fill.ParentRect;
        if (parent is not null) fill.SizeDelta = fill.SizeDelta with { X = parent.SizeDelta.X * percent / 100f };
    }
}
