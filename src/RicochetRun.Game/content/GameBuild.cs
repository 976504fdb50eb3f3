/// <summary>
/// The scenes of the game in build order: the logo scene, the loading scene, then one scene per level.
/// </summary>
public static class GameBuild
{
    public const string LogoSceneName = "Logo";
    public const string LoadingSceneName = "Loading";

    public static SceneBuildList CreateBuildList()
    {
        var scenes = new List<SceneDefinition>
        {
            new(LogoSceneName, _ => SceneSpine.Create(SceneTypes.Logo)),
            new(LoadingSceneName, _ => SceneSpine.Create(SceneTypes.Loading)),
        };
        for (int i = 1; i <= PlaceholderLevelCount; i++)
        {
            int level = i;
            scenes.Add(new($"Level {level}", engine => BuildPlaceholderLevel(engine, level)));
        }
        return new SceneBuildList(scenes);
    }

    /// <summary>Short finish courses that stand in until the authored levels arrive.</summary>
    public const int PlaceholderLevelCount = 3;

    /// <summary>
    /// One course a level: five followers and two civilians to recruit (a win), no follower at all (a loss at
    /// the first house), then three followers with a civilian (a win further down the row).
    /// </summary>
    private static void BuildPlaceholderLevel(Engine engine, int level) => FinishCourse.Build(engine, level switch
    {
        1 => new FinishCourse.Course { FollowerCount = 5, CivilianAt = [new(0.5f, 0f, 14f), new(-0.6f, 0f, 22f)] },
        2 => new FinishCourse.Course { FollowerCount = 0 },
        _ => new FinishCourse.Course { FollowerCount = 3, CivilianAt = [new(-0.4f, 0f, 18f)], FinishZ = 44f },
    });
}
