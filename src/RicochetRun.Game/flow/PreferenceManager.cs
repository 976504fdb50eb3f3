/// <summary>Reads and writes the level counter in the preference store.</summary>
public class PreferenceManager : Behaviour
{
    public const string CurrentLevelKey = "CurrentLevel";

    public static PreferenceManager? instance
    {
        get => ThreadScoped<Slot>.Value.Instance;
        set => ThreadScoped<Slot>.Value.Instance = value;
    }

    // Per thread for a game on an IsolatedThread, so that games played side by side never see each other's.
    private sealed class Slot
    {
        public PreferenceManager? Instance;
    }

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    /// <summary>The stored level, counting from 1. The game never stores less than 1, so a smaller value is read as 1.</summary>
    public int CurrentLevel() => Math.Max(1, World.Preferences.GetInt(CurrentLevelKey, 1));

    public void SetCurrentLevel(int targetValue) => World.Preferences.SetInt(CurrentLevelKey, targetValue);
}
