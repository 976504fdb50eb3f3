using TolvGames.SaveSystem;

/// <summary>The player's current level, saved on every change.</summary>
public class LevelProgression : Saveable
{
    public int currentLevel = 1;

    public event Action<int>? OnCurrentLevelChanged;

    /// <summary>Writing takes any number, raises <see cref="OnCurrentLevelChanged"/> and saves.</summary>
    public int CurrentLevel
    {
        get => currentLevel;
        set
        {
            currentLevel = value;
            HandlerList.Raise(OnCurrentLevelChanged, value, nameof(OnCurrentLevelChanged));
            Save(WriteData);
        }
    }

    public void IncreaseLevel() => CurrentLevel = currentLevel + 1;

    public void WriteData(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(currentLevel);
    }

    public void ReadData(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        currentLevel = reader.ReadInt32();
        HandlerList.Raise(OnCurrentLevelChanged, currentLevel, nameof(OnCurrentLevelChanged));
    }

    protected override void OnEnable()
    {
        Initialize(Name);
        Load(ReadData);
    }

    /// <summary>Levels count from 1, so an authored 0 or less is lifted to 1.</summary>
    protected override void OnValidate()
    {
        if (currentLevel > 0)
        {
            CurrentLevel = currentLevel;
        }
        else
        {
            currentLevel = 1;
            CurrentLevel = 1;
        }
    }
}
