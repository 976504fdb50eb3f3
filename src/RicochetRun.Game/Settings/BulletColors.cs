namespace RicochetRun.Game.Settings;

/// <summary>
/// Colours the level's bullets by <see cref="GameSettings.ColorBlindBullets"/>: the standard pair (yellow harmless,
/// cyan damaging) differs by hue alone, at much the same lightness, so a player who cannot tell the hues apart cannot
/// tell a bullet to block from one that is on its way back. The safe pair is a pale yellow and a deep blue: apart in
/// lightness as well, for every kind of colour blindness and in grey. A change applies at once, to the bullets in
/// flight and to the templates the shooters and the capture mode fire from.
/// </summary>
public class BulletColors : Behaviour
{
    public static readonly Rgba SafeHarmless = new(1f, 0.93f, 0.55f);
    public static readonly Rgba SafeDamaging = new(0.05f, 0.22f, 0.78f);

    private readonly List<ShooterEnemy> _shooters = [];
    private readonly List<Bullet> _bullets = [];
    private GameSettings? _settings;
    private bool? _applied;

    public static Rgba Harmless(bool safe) => safe ? SafeHarmless : CombatTemplates.BulletColor;

    public static Rgba Damaging(bool safe) => safe ? SafeDamaging : CombatTemplates.ReflectedColor;

    protected override void OnEnable()
    {
        _settings = GameSettings.Of(World);
        _settings.Changed += OnChanged;
    }

    protected override void OnDisable()
    {
        if (_settings is not null) _settings.Changed -= OnChanged;
    }

    protected override void Start() => Apply();

    // Every setting raises the one change: only this one's is worth a look through the scene.
    private void OnChanged()
    {
        if (GameSettings.Of(World).ColorBlindBullets != _applied) Apply();
    }

    public void Apply()
    {
        bool safe = GameSettings.Of(World).ColorBlindBullets;
        _applied = safe;
        Rgba harmless = Harmless(safe), damaging = Damaging(safe);
        World.FindObjectsOfType(_shooters, includeInactive: true);
        foreach (var shooter in _shooters) Template(shooter._bulletTemplate, harmless, damaging);
        _shooters.Clear();
        if (World.FindObjectOfType<CpiState>(includeInactive: true) is { } capture) Template(capture._bullet, harmless, damaging);

        World.FindObjectsOfType(_bullets);
        foreach (var bullet in _bullets)
        {
            if (!bullet._isActive) continue;
            bullet._targetColor = damaging;
            bullet._renderer.Material.Color = bullet._isDamagable ? damaging : harmless;
        }
        _bullets.Clear();
    }

    private static void Template(SceneObject? template, Rgba harmless, Rgba damaging)
    {
        var bullet = template == null ? null : template.GetComponent<Bullet>();
        if (bullet is null) return;
        // Clones share the template's material until they turn: a harmless bullet shows it as it is.
        bullet._renderer.SharedMaterial.Color = harmless;
        bullet._targetColor = damaging;
    }
}
