/// <summary>
/// Fills bullet templates' pools at the level's first frame, once the scene is built: the bullets are made, woken
/// and put away, so that the first shots of the level clone nothing.
/// </summary>
public class BulletPrewarm : Behaviour
{
    private readonly List<(SceneObject Template, int Count)> _pools = [];

    public void Add(SceneObject template, int count) => _pools.Add((template, count));

    protected override void Start()
    {
        foreach (var (template, count) in _pools) Bullet.Prewarm(World, template, count);
        _pools.Clear();
    }
}
