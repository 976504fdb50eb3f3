using System.Numerics;
using SO.ObjectPoolButBetter;

/// <summary>
/// The single-instance pieces a level carries beside its runner and its track: the hit effect of
/// <see cref="PartycleController"/>, the pool of bullet-destroy effects, <see cref="ClampCalculater"/>, and the
/// touch-sensitivity tuner in the settings panel. Each is made once per level, so that a script reading one of
/// their <c>Instance</c> fields finds it.
/// </summary>
public static class LevelManagers
{
    /// <summary>Effects the pool holds ready at the start of a level.</summary>
    public const float DestroyEffectLifetime = 0.6f;

    public const string TunerName = "SensitivityTuner";

    public sealed record Built(PartycleController Partycle, SpawnerPool Spawner, ClampCalculater Clamp, MobileSensivitity Tuner, Button Plus, Button Minus);

    public static Built Build(SceneObject managers, PlayerMovementHoldExample runner, SceneObject uiRoot)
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

        var (tuner, plus, minus) = BuildTuner(SettingsPanel(uiRoot), runner);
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

    // The settings tab's panel holds the game's settings; without one the tuner goes into the tab itself.
    private static SceneObject SettingsPanel(SceneObject uiRoot)
    {
        var tab = uiRoot.Transform.GetChild(2).GetChild(0).GetChild(1).GetChild(4);
        foreach (var child in tab.Children)
        {
            if (child.SceneObject.Name == "SettingsPanel") return child.SceneObject;
        }
        return tab.SceneObject;
    }

    /// <summary>A row of − value + at the foot of the panel; the two buttons step the runner's touch sensitivity.</summary>
    private static (MobileSensivitity Tuner, Button Plus, Button Minus) BuildTuner(SceneObject panel, PlayerMovementHoldExample runner)
    {
        var row = UiKit.Element(TunerName, panel);
        row.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, -8f), new Vector2(230f, 56f), new Vector2(0.5f, 1f));
        UiKit.Image(row, UiKit.PanelWhite, 18f);
        var caption = UiKit.Label(row, "Caption", "Touch", 22f, UiKit.Ink);
        caption.SceneObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(64f, 40f), new Vector2(0f, 0.5f));
        var minus = UiKit.Button(row, "ReduceSens", "-", GameUi.SideBlue, 28f);
        minus.SceneObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(78f, 0f), new Vector2(40f, 40f), new Vector2(0f, 0.5f));
        var valueBox = UiKit.Element("Value", row);
        valueBox.Rect().Place(new Vector2(0f, 0.5f), new Vector2(122f, 0f), new Vector2(56f, 40f), new Vector2(0f, 0.5f));
        var field = valueBox.AddComponent<InputField>();
        field.FontSize = 22f;
        field.TextColor = UiKit.Ink;
        var plus = UiKit.Button(row, "PlusSens", "+", GameUi.SideBlue, 28f);
        plus.SceneObject.Rect().Place(new Vector2(0f, 0.5f), new Vector2(182f, 0f), new Vector2(40f, 40f), new Vector2(0f, 0.5f));

        var tuner = row.AddComponent<MobileSensivitity>();
        tuner.field = field;
        tuner.player = runner;
        plus.OnClick.AddPersistentListener(tuner.PlusSens);
        minus.OnClick.AddPersistentListener(tuner.ReduceSens);
        return (tuner, plus, minus);
    }
}
