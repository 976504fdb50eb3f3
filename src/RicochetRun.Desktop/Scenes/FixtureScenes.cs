using RicochetRun.Platform.Scenes;

namespace RicochetRun.Desktop;

/// <summary>Small scenes that <c>--scene NAME</c> opens instead of the game, to check the window by eye and in tests.</summary>
public static class FixtureScenes
{
    public const string RenderDemo = "render-demo";

    public static IReadOnlyList<string> Names { get; } = [RenderDemo];

    public static bool Contains(string name) => Names.Contains(name);

    public static SceneBuildList BuildList(string name) => name switch
    {
        RenderDemo => new SceneBuildList([new SceneDefinition("Render demo", RenderDemoScene.Build)]),
        _ => throw new ArgumentException($"No fixture scene is called '{name}'.", nameof(name)),
    };
}
