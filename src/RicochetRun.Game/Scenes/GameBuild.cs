using RicochetRun.Game.Levels;

/// <summary>
/// The scenes of the game in build order: the logo scene, the loading scene, then one scene per level file, in
/// the order of the files' names.
/// </summary>
public static class GameBuild
{
    public const string LogoSceneName = "Logo";
    public const string LoadingSceneName = "Loading";

    /// <summary>The shipped levels' build list.</summary>
    public static SceneBuildList CreateBuildList() => CreateBuildList(LevelLibrary.ShippedFiles());

    /// <summary>
    /// A build list with one game scene per file. Each file is read when its scene loads, so a broken file
    /// breaks only its own scene, which then shows what is wrong with it.
    /// </summary>
    public static SceneBuildList CreateBuildList(IReadOnlyList<string> levelFiles)
    {
        var scenes = new List<SceneDefinition>
        {
            new(LogoSceneName, _ => SceneSpine.Create(SceneTypes.Logo)),
            new(LoadingSceneName, _ => SceneSpine.Create(SceneTypes.Loading)),
        };
        for (int i = 0; i < levelFiles.Count; i++)
        {
            string file = levelFiles[i];
            scenes.Add(new($"Level {i + 1}", engine => BuildLevel(engine, file)));
        }
        return new SceneBuildList(scenes);
    }

    /// <summary>The number of game scenes the shipped build has.</summary>
    public static int LevelCount => LevelLibrary.ShippedFiles().Count;

    /// <summary>The former name of <see cref="LevelCount"/>, from when three stand-in courses filled the build; the flow tests still use it.</summary>
    public static int PlaceholderLevelCount => LevelCount;

    private static void BuildLevel(Engine engine, string file)
    {
        var result = LevelReader.ReadFile(file);
        if (result.Level is LevelFile level)
        {
            LevelSceneBuilder.Build(engine, level);
        }
        else
        {
            foreach (var e in result.Errors) engine.Log.Error($"Level file {e}");
            LevelErrorScene.Build(result.Errors);
        }
        // Analytics reports per level file: level 11 plays the first file again, and the report tells them apart from the counter.
        if (engine.FindObjectOfType<LevelAttempt>(includeInactive: true) is LevelAttempt attempt) attempt.track = TrackName(file);
    }

    /// <summary>The track a level file is reported as: its name without extension.</summary>
    public static string TrackName(string file) => Path.GetFileNameWithoutExtension(file);
}
