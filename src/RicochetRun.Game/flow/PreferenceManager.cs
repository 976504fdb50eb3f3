/// <summary>Reads and writes the level counter in the preference store.</summary>
public class PreferenceManager : Behaviour
{
    public const string CurrentLevelKey = "CurrentLevel";

    /// <summary>The highest level the counter reaches; moving on from it stays on it.</summary>
    public const int MaxLevel = int.MaxValue;

    public static PreferenceManager? instance
    {
        get => ThreadScopedInstance<PreferenceManager>.Value;
        set => ThreadScopedInstance<PreferenceManager>.Value = value;
    }

    protected override void Awake()
    {
        if (instance == null) instance = this;
    }

    /// <summary>The stored level, counting from 1. The game never stores less than 1, so a smaller value is read as 1.</summary>
    public int CurrentLevel() => Math.Max(1, World.Preferences.GetInt(CurrentLevelKey, 1));

    /// <summary>Stores the counter; a value below 1, which no level has, is stored as 1.</summary>
    public void SetCurrentLevel(int targetValue) => World.Preferences.SetInt(CurrentLevelKey, Math.Max(1, targetValue));

    /// <summary>Moves the counter on to the next level (see <see cref="NextLevel"/>), as the next-level button does.</summary>
    public void AdvanceLevel() => SetCurrentLevel(NextLevel(CurrentLevel()));

    /// <summary>The level after <paramref name="level"/>: one more, except at <see cref="MaxLevel"/>, where the counter stops rather than wrap.</summary>
    public static int NextLevel(int level) => level >= MaxLevel ? MaxLevel : Math.Max(1, level + 1);
}
