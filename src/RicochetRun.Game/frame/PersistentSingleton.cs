/// <summary>A <see cref="Singleton{T}"/> whose object survives the loading of other scenes.</summary>
public abstract class PersistentSingleton<T> : Singleton<T> where T : PersistentSingleton<T>
{
    protected override void Awake()
    {
        base.Awake();
        World.DontDestroyOnLoad(SceneObject);
    }
}
