/// <summary>
/// A small line at the foot of the screen while the game cannot keep the player's progress (a read-only or full
/// disk, a locked or damaged store): the player learns it when it happens, not from the log afterwards. It goes
/// again as soon as every store saves.
/// </summary>
public class SaveNotice : Behaviour
{
    public const string Prefix = "Progress is not being saved: ";

    public SceneObject _panel = null!;
    public TextLabel _text = null!;

    // The problems' version last shown; they change rarely, and a frame only compares two numbers.
    private int _shown = -1;

    protected override void Update()
    {
        var problems = World.SaveProblems;
        int version = problems.Version;
        if (version == _shown) return;
        _shown = version;
        var reason = problems.Current;
        if (reason is not null) _text.Text = Prefix + reason;
        if (_panel.ActiveSelf != reason is not null) _panel.SetActive(reason is not null);
    }
}
