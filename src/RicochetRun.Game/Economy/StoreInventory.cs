using TolvGames.SaveSystem;

namespace RicochetRun.Game.Economy;

/// <summary>
/// What the player has bought in the store and which look and shield tint they wear, kept in its own encrypted
/// save file and saved on every change.
/// </summary>
/// <remarks>
/// The record: a format number (int32, 1), the looks owned and the tints owned (int64 each, one bit per item id),
/// the look and the tint chosen (int32 each). The items that cost nothing are owned whatever the record says.
/// </remarks>
public sealed class StoreInventory : Saveable
{
    public const string AssetName = "Store";
    public const int RecordFormat = 1;

    /// <summary>Ids above this do not fit in the record's bit sets.</summary>
    public const int MaxItemId = 63;

    private long _looks;
    private long _tints;
    private int _chosenLook;
    private int _chosenTint;

    /// <summary>Raised after every change: a purchase, a choice, or the stored record loaded.</summary>
    public event Action? Changed;

    public int ChosenLookId => _chosenLook;

    public int ChosenTintId => _chosenTint;

    public bool Owns(StoreItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        if (item.Price == 0) return true;
        long set = item is ShieldTint ? _tints : _looks;
        return item.Id is >= 0 and <= MaxItemId && (set & (1L << item.Id)) != 0;
    }

    public bool IsChosen(StoreItem item) => item switch
    {
        RunnerLook look => StoreCatalog.Look(_chosenLook) == look,
        ShieldTint tint => StoreCatalog.Tint(_chosenTint) == tint,
        _ => false,
    };

    /// <summary>Marks <paramref name="item"/> owned and saves; the coins are the caller's to take first.</summary>
    public void Add(StoreItem item)
    {
        ArgumentNullException.ThrowIfNull(item);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(item.Id, MaxItemId);
        if (item is ShieldTint) _tints |= 1L << item.Id;
        else _looks |= 1L << item.Id;
        Commit();
    }

    /// <summary>Wears an owned item from now on; false, and nothing changed, for one not owned.</summary>
    public bool Choose(StoreItem item)
    {
        if (!Owns(item)) return false;
        if (item is ShieldTint) _chosenTint = item.Id;
        else _chosenLook = item.Id;
        Commit();
        return true;
    }

    private void Commit()
    {
        Changed?.Invoke();
        Save(WriteData);
    }

    public void WriteData(BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Write(RecordFormat);
        writer.Write(_looks);
        writer.Write(_tints);
        writer.Write(_chosenLook);
        writer.Write(_chosenTint);
    }

    public void ReadData(BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        int format = reader.ReadInt32();
        if (format != RecordFormat) throw new InvalidDataException($"The store's saved record has format {format}; this build reads format {RecordFormat}.");
        _looks = reader.ReadInt64();
        _tints = reader.ReadInt64();
        _chosenLook = reader.ReadInt32();
        _chosenTint = reader.ReadInt32();
        Changed?.Invoke();
    }

    protected override void OnEnable()
    {
        Initialize(Name);
        Load(ReadData);
    }
}
