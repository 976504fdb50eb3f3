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
    public static T Create<T>(string name) where T : DataAsset, new() => Create<T>(name, null);

    /// <summary>
    /// Creates an asset, lets <paramref name="author"/> set its authored values as a loader would, then runs its
    /// <see cref="OnEnable"/>. An exception from <see cref="OnEnable"/> is logged by the current engine, like one
    /// that escapes a component's hook, and the asset is returned all the same.
    /// </summary>
    public static T Create<T>(string name, Action<T>? author) where T : DataAsset, new()
    {
        var asset = new T { Name = name };
        author?.Invoke(asset);
        asset.Guard("OnEnable", static a => a.OnEnable());
        return asset;
    }

    /// <summary>Runs <see cref="OnValidate"/>, as an editor does after changing authored values.</summary>
    public void Validate() => Guard("OnValidate", static a => a.OnValidate());

    private void Guard(string hook, Action<DataAsset> call)
    {
        try
        {
            call(this);
        }
        catch (Exception e) when (Engine.Current is not null)
        {
            Engine.Current.Log.Exception(e, $"{hook} of {GetType().Name} '{Name}'");
        }
    }

    protected virtual void OnEnable() { }

    protected virtual void OnDisable() { }

    protected internal virtual void OnValidate() { }

    /// <summary>Runs <see cref="OnDisable"/>; the asset compares equal to null afterwards.</summary>
    public void Release()
    {
        if (IsDestroyed) return;
        OnDisable();
        MoveTo(LifecycleState.Destroyed);
    }
}
