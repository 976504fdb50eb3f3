/// <summary>Shows a resource's amount as "Current level: N" on the label of its own object.</summary>
/// <remarks>
/// The resource outlives the viewer's scene, so the viewer leaves the resource's event when it is disabled (which
/// includes the unloading of its scene) and catches up when it is enabled again.
/// </remarks>
public class LevelTextViewer : Behaviour
{
    public Resource levelProgression = null!;
    public TextLabel? levelText;

    protected override void OnEnable()
    {
        levelProgression.OnValueChanged += SetText;
        if (levelText != null) SetText(levelProgression.amount);
    }

    protected override void OnDisable() => levelProgression.OnValueChanged -= SetText;

    protected override void Start()
    {
        levelText = GetComponent<TextLabel>();
        SetText(levelProgression.amount);
    }

    /// <summary>Shows the resource's current amount; the argument is the same value when the resource raises it.</summary>
    public void SetText(int amount) => levelText!.Text = $"Current level: {levelProgression.amount}";
}
