namespace RicochetRun.Platform.Scenes;

/// <summary>One entry of the build: a name and the code that creates its objects.</summary>
/// <param name="Name">Shown in the log at each load.</param>
/// <param name="Build">Creates the scene's objects with <c>new SceneObject(…)</c>; their hooks run after it returns.</param>
public sealed record SceneDefinition(string Name, Action<Engine> Build);

/// <summary>The scenes of the build in build order: 0 the logo scene, 1 the loading scene, 2 and up the levels.</summary>
public sealed class SceneBuildList
{
    private readonly List<SceneDefinition> _scenes = [];

    public SceneBuildList(IEnumerable<SceneDefinition> scenes) => _scenes.AddRange(scenes);

    public int Count => _scenes.Count;

    public SceneDefinition this[int buildIndex] => _scenes[buildIndex];

    public bool Contains(int buildIndex) => buildIndex >= 0 && buildIndex < _scenes.Count;
}
