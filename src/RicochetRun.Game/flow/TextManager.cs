using System.Globalization;

/// <summary>Shows the level number on the in-game level label.</summary>
public class TextManager : Behaviour
{
    public TextLabel _levelText = null!;

    protected override void Start() =>
        _levelText.Text = PreferenceManager.instance!.CurrentLevel().ToString(CultureInfo.InvariantCulture);
}
