using RicochetRun.Platform.Objects;

namespace RicochetRun.Platform;

/// <summary>
/// An authored object outside any scene that holds data and logic and is shared by reference between
/// scenes. <see cref="OnEnable"/> runs when it is created; <see cref="OnValidate"/> when an editor or a
/// loader changes its values; <see cref="OnDisable"/> when it is released.
/// </summary>
public abstract class DataAsset : EngineObject
{
    /// <summary>Creates an asset and runs its <see cref="OnEnable"/>.</summary>
    public static T Create<T>(string name) where T : DataAsset, new()
    {
        var asset = new T { Name = name };
        asset.OnEnable();
        return asset;
    }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    protected internal virtual void OnValidate() { }

    /// <summary>Runs <see cref="OnDisable"/>; the asset compares equal to null afterwards.</summary>
    public void Release()
    {
        if (IsDestroyed) return;
        OnDisable();
        IsDestroyed = true;
    }
}
