/// <summary>Reads and writes the level counter in the preference store.</summary>
public class PreferenceManager : Behaviour
{
    public const string CurrentLevelKey = "CurrentLevel";

    public static PreferenceManager? instance;

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    /// <summary>The stored level, counting from 1. The game never stores less than 1, so a smaller value is read as 1.</summary>
    public int CurrentLevel() => Math.Max(1, World.Preferences.GetInt(CurrentLevelKey, 1));

    public void SetCurrentLevel(int targetValue) => World.Preferences.SetInt(CurrentLevelKey, targetValue);
}
