using System.Globalization;
using RicochetRun.Game.Economy;
using RicochetRun.Platform.Tweening;

namespace RicochetRun.Game.Hud;

/// <summary>
/// Shows the player's coin total on its labels (the HUD's counter and the win panel's), and when the level is won
/// counts them up from the old total to the new one, beside the coins the win brought.
/// </summary>
public class CoinCounter : Behaviour
{
    public readonly List<TextLabel> _totals = [];
    public TextLabel? _earned;

    private CoinBank? _bank;
    private Tween? _countUp;
    private float _shown;

    /// <summary>The number the labels show now.</summary>
    public int Shown => (int)MathF.Round(_shown);

    protected override void OnEnable()
    {
        _bank = CoinBank.Of(World);
        _bank.Coins.OnValueChanged += OnCoins;
        EventManager.OnWin += CountUp;
        Show(_bank.Total);
    }

    protected override void OnDisable()
    {
        if (_bank is not null) _bank.Coins.OnValueChanged -= OnCoins;
        EventManager.OnWin -= CountUp;
    }

    private void OnCoins(int total)
    {
        // A change during the count-up (the win's own deposit) is shown by the count-up itself.
        if (_countUp is { IsActive: true }) return;
        Show(total);
    }

    private void CountUp()
    {
        if (_bank?.LastWin is not { } win || !ReferenceEquals(win.Scene, World.ActiveScene)) return;
        if (_earned is not null) _earned.Text = "+" + win.Earned.ToString("N0", CultureInfo.InvariantCulture);
        Show(win.From);
        _countUp?.Kill();
        _countUp = Tweens.To(this, () => _shown, Show, win.To, WinState.CountUpDuration);
    }

    private void Show(float value)
    {
        _shown = value;
        string text = ((long)MathF.Round(value)).ToString("N0", CultureInfo.InvariantCulture);
        foreach (var label in _totals) label.Text = text;
    }
}
