/// <summary>
/// Small scenes that show one part of the game on its own, opened with <c>--scene NAME</c>.
/// Each builds its objects the same way the levels do, so what is seen here is what the levels get.
/// </summary>
public static class FixtureScenes
{
    private static readonly Dictionary<string, Action<Engine>> Builders = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>Adds a named fixture; the last registration of a name wins.</summary>
    public static void Register(string name, Action<Engine> build) => Builders[name] = build;

    public static IReadOnlyCollection<string> Names
    {
        get
        {
            EnsureDefaults();
            return Builders.Keys;
        }
    }

    public static bool TryGet(string name, out Action<Engine> build)
    {
        EnsureDefaults();
        return Builders.TryGetValue(name, out build!);
    }

    /// <summary>A build list of one scene, the fixture, for the host to run.</summary>
    public static SceneBuildList BuildList(string name) =>
        TryGet(name, out var build)
            ? new SceneBuildList([new SceneDefinition(name, build)])
            : throw new ArgumentException($"Unknown scene '{name}'. Known scenes: {string.Join(", ", Names)}.", nameof(name));

    private static bool _defaultsAdded;

    private static void EnsureDefaults()
    {
        if (_defaultsAdded) return;
        _defaultsAdded = true;
        foreach (var (name, build) in DefaultFixtures()) Builders.TryAdd(name, build);
    }

    /// <summary>Every fixture the game ships; add new ones here.</summary>
    private static IEnumerable<(string Name, Action<Engine> Build)> DefaultFixtures()
    {
        foreach (var fixture in MovementDemoScenes.All()) yield return fixture;
        foreach (var fixture in DemoScenes.All()) yield return fixture;
        yield return (PhysicsDemoScene.Name, _ => PhysicsDemoScene.Build());
        yield return (CombatDemo.Name, CombatDemo.Build);
        yield return (ShieldDemo.Name, ShieldDemo.Build);
        yield return (FinishCourse.Name, FinishCourse.BuildDemo);
    }
}
