/// <summary>
/// The pooled bullets removed during this frame, sent back into their pools at its end: up to then they stay in
/// the scene as a destroyed bullet would (drawn this frame, their colliders in place), only no longer in play.
/// </summary>
public sealed class BulletReturns : IEngineModule
{
    private readonly List<Bullet> _due = [];

    public static BulletReturns Of(Engine engine) => engine.GetOrAddModule<BulletReturns>();

    internal void Add(Bullet bullet) => _due.Add(bullet);

    void IEngineModule.EndOfFrame()
    {
        // A return can deactivate nothing that adds to this list, but go by index all the same.
        for (int i = 0; i < _due.Count; i++) _due[i].ReturnNow();
        _due.Clear();
    }
}
