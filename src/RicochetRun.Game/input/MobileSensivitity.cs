using System.Globalization;

/// <summary>An on-screen tuner for the runner's touch sensitivity: two buttons and a field that shows the value.</summary>
public class MobileSensivitity : Behaviour
{
    public const float Step = 0.2f;

    public InputField field = null!;
    public PlayerMovementHoldExample player = null!;

    public void PlusSens() => player.mobileSensivity += Step;

    public void ReduceSens() => player.mobileSensivity -= Step;

    protected override void Update() => field.Text = player.mobileSensivity.ToString(CultureInfo.InvariantCulture);
}
