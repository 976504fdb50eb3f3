using SO.ObjectPoolButBetter;

/// <summary>
/// The single-instance pieces a level carries beside its runner and its track: the hit effect of
/// <see cref="PartycleController"/>, the pool of bullet-destroy effects, <see cref="ClampCalculater"/>, and the
/// touch-sensitivity tuner of the settings panel, bound to the runner. Each is there once per level, so that a
/// script reading one of their <c>Instance</c> fields finds it.
/// </summary>
public static class LevelManagers
{
    /// <summary>Effects the pool holds ready at the start of a level.</summary>
    public const float DestroyEffectLifetime = 0.6f;

    public sealed record Built(PartycleController Partycle, SpawnerPool Spawner, ClampCalculater Clamp, MobileSensivitity Tuner, Button Plus, Button Minus);

    public static Built Build(SceneObject managers, PlayerMovementHoldExample runner, GameUi.Handles ui)
    {
        var partycle = managers.AddComponent<PartycleController>();
        var hit = new SceneObject("HitPartycle");
        hit.Transform.SetParent(managers.Transform, keepWorld: false);
        partycle._hitParticle = hit.AddComponent<ParticleSystem>();
        partycle._hitParticle.Burst = 12;
        partycle._hitParticle.MaxParticles = 12;
        partycle._hitParticle.StartColor = new Rgba(1f, 0.85f, 0.3f);

        // Added before it is enabled, so that its pool is made from this template when the level starts.
        var spawner = managers.AddComponent<SpawnerPool>();
        spawner.bulletDestroyParticle = DestroyEffect();
        var clamp = managers.AddComponent<ClampCalculater>();

        // The settings panel's touch row is the tuner: its buttons step the runner's touch sensitivity, and remember it.
        var tuner = ui.Tuner;
        tuner.player = runner;
        var row = tuner.Transform;
        var plus = row.Find(GameUi.TunerPlusName)!.SceneObject.GetComponent<Button>()!;
        var minus = row.Find(GameUi.TunerMinusName)!.SceneObject.GetComponent<Button>()!;
        return new Built(partycle, spawner, clamp, tuner, plus, minus);
    }

    private static SceneObject DestroyEffect()
    {
        var template = SceneObject.CreateTemplate("BulletDestroyEffect");
        var effect = template.AddComponent<ParticleSystem>();
        effect.Burst = 10;
        effect.MaxParticles = 10;
        effect.StartColor = new Rgba(1f, 0.7f, 0.2f);
        effect.StartSize = 0.1f;
        template.AddComponent<PoolObject>();
        template.AddComponent<PooledLifetime>().lifetime = DestroyEffectLifetime;
        return template;
    }
}
