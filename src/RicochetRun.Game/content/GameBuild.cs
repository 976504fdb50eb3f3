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
            scenes.Add(new($"Level {level}", _ => BuildPlaceholderLevel(level)));
        }
        return new SceneBuildList(scenes);
    }

    /// <summary>Simple game scenes that stand in until the authored levels arrive.</summary>
    public const int PlaceholderLevelCount = 3;

    private static void BuildPlaceholderLevel(int level)
    {
        SceneSpine.Create(SceneTypes.Game);
        var ground = new SceneObject("Track");
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = PrimitiveMesh.Cube;
        r.SharedMaterial = new Material(new Rgba(0.55f, 0.6f, 0.7f));
        ground.Transform.LocalScale = new Vec3(6, 0.2f, 60 + 20 * level);
        ground.Transform.Position = new Vec3(0, -0.1f, ground.Transform.LocalScale.Z / 2 - 5);
    }
}
