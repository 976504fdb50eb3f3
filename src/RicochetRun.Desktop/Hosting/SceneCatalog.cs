using RicochetRun.Desktop.Demos;
using RicochetRun.Platform.Scenes;

namespace RicochetRun.Desktop.Hosting;

/// <summary>
/// The scenes <c>--scene</c> can open: the game's demonstration and fixture scenes, and the program's own render
/// demo, which is added to them here, once, before anything asks for a name.
/// </summary>
public static class SceneCatalog
{
    /// <summary>The word that, given to <c>--scene</c>, lists the scenes instead of opening one.</summary>
    public const string ListWord = "list";

    static SceneCatalog() => FixtureScenes.Register(RenderDemoScene.Name, RenderDemoScene.Build);

    public static IEnumerable<string> Names => FixtureScenes.Names.Order(StringComparer.Ordinal);

    public static bool Contains(string name) => FixtureScenes.TryGet(name, out _);

    /// <summary>A build list holding the one named scene.</summary>
    public static SceneBuildList BuildList(string name) => FixtureScenes.BuildList(name);
}
