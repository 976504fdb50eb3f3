using System.Numerics;

namespace RicochetRun.Game.Levels;

/// <summary>
/// What a level whose file is broken shows instead of its track: the checker's messages on a panel, and a button
/// on to the next level. The scene sends no level start, since no level was played.
/// </summary>
public static class LevelErrorScene
{
    /// <summary>Lines shown on the panel; the rest are counted, and <c>ricochet levels check</c> prints them all.</summary>
    public const int MaxShownErrors = 8;

    public sealed record Built(TextLabel Message, Button Next);

    public static Built Build(IReadOnlyList<LevelError> errors)
    {
        // The scene chain alone: scene end loads the counter's level, and there is no analytics bridge to report a
        // fail for a level that never started.
        var managers = new SceneObject("Managers");
        managers.AddComponent<GameManager>();
        managers.AddComponent<PreferenceManager>();
        managers.AddComponent<SceneSystem>().sceneType = SceneTypes.None;
        var cam = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();

        var root = UiKit.Canvas("LevelErrorCanvas", sortOrder: 20);
        UiKit.Image(root, GameUi.Night);
        var card = UiKit.Element("Panel", root);
        card.Rect().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(500f, 820f), new Vector2(0.5f, 0.5f));
        UiKit.Image(card, UiKit.PanelWhite, 36f);
        var head = UiKit.Element("Header", card);
        head.Rect().Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(500f, 110f), new Vector2(0.5f, 1f));
        UiKit.Image(head, GameUi.LoseRed, 36f);
        UiKit.Label(head, "Title", "LEVEL FILE BROKEN", 40f, Rgba.White, bold: true);

        var message = UiKit.Label(card, "Errors", Describe(errors), 20f, UiKit.Ink);
        message.Alignment = TextAlignment.UpperLeft;
        message.SceneObject.Rect().Place(new Vector2(0.5f, 1f), new Vector2(0f, -130f), new Vector2(456f, 540f), new Vector2(0.5f, 1f));

        var next = UiKit.Button(card, "NextLevelButton", "NEXT LEVEL", GameUi.WinGreen, 36f);
        next.SceneObject.Rect().Place(new Vector2(0.5f, 0f), new Vector2(0f, 30f), new Vector2(340f, 90f), new Vector2(0.5f, 0f));
        next.OnClick.AddPersistentListener(() =>
        {
            PreferenceManager.instance!.AdvanceLevel();
            EventManager.SceneEndEvent();
        });
        return new Built(message, next);
    }

    public static string Describe(IReadOnlyList<LevelError> errors)
    {
        var lines = errors.Take(MaxShownErrors).Select(e => e.ToString()).ToList();
        if (errors.Count > MaxShownErrors) lines.Add($"… and {errors.Count - MaxShownErrors} more: run `ricochet levels check`.");
        return "This level cannot start until its file is fixed:\n\n" + string.Join("\n\n", lines);
    }
}
