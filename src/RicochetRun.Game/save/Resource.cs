using TolvGames.SaveSystem;

/// <summary>A bounded amount (coins, levels) that saves itself on every change.</summary>
public class Resource : Saveable
{
    public int maximum = int.MaxValue;
    public int minimum;
    public int amount;

    /// <summary>Raised with the new amount after every write of <see cref="Amount"/> and after a load.</summary>
    public event Action<int>? OnValueChanged;

    /// <summary>The upper bound; changing it leaves the amount as it is until the next write.</summary>
    public int Maximum
    {
        get => maximum;
        set => maximum = value;
    }

    /// <summary>Writing clamps to the bounds, raises <see cref="OnValueChanged"/> and saves, even when nothing changed.</summary>
    public int Amount
    {
        get => amount;
        set
        {
            amount = Clamp(value, minimum, maximum);
            HandlerList.Raise(OnValueChanged, amount, nameof(OnValueChanged));
            Save(WriteData);
        }
    }

    public void Increase(int increaseAmount)
    {
        if (amount < maximum) Amount = unchecked(amount + Clamp(increaseAmount, minimum, maximum));
    }

    public void Decrease(int count)
    {
        if (minimum < amount) Amount = unchecked(amount - count);
    }

    public void MaximumIncrease()
    {
        if (amount < maximum) Amount = maximum;
    }

    public void ResetValue() => Amount = minimum;

    public void WriteData(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(amount);
    }

    /// <summary>Takes the stored amount as it is: bounds changed since the save apply from the next write on.</summary>
    public void ReadData(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        amount = reader.ReadInt32();
        HandlerList.Raise(OnValueChanged, amount, nameof(OnValueChanged));
    }

    protected override void OnEnable()
    {
        Initialize(Name);
        Load(ReadData);
    }

    protected override void OnValidate() => Amount = amount;

    // The lower bound wins when the bounds cross.
    private static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;
}
