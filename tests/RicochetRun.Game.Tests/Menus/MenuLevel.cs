using RicochetRun.Game.Tests.Levels;
using RicochetRun.Tests;

namespace RicochetRun.Game.Tests.Menus;

/// <summary>
/// The small fixture level played from its first frame, with its own folder for the level file and, unless one
/// is given, its own data directory; both go when it is disposed (twice is fine), and so does the game.
/// </summary>
internal sealed class MenuLevel : IDisposable
{
    /// <summary>Where a player's finger runs the level from: low in the middle, clear of every button.</summary>
    public static readonly Vec2 Track = AutoplayBot.HoldPoint;

    private readonly TempDirectory _levels = new("ricochet-menu-level");

    public MenuLevel(DataDirectory? data = null, int level = 1, bool withSound = false)
    {
        var file = _levels["level.json"];
        File.WriteAllText(file, LevelFixture.Text);
        World = new GameWorld(GameBuild.CreateBuildList([file]), data);
        Data = World.DataDirectory;
        Engine.Preferences.SetInt(PreferenceManager.CurrentLevelKey, level);
        if (withSound) GameAudio.Attach(Engine);
        World.Started(SceneSystem.FirstGameSceneIndex);
        World.Frames(1);
        Assert.Empty(World.Errors);
    }

    public GameWorld World { get; }

    public DataDirectory Data { get; }

    public Engine Engine => World.Engine;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The fixture's view of the level it runs, read beside its engine.")]
    public UIManager Ui => UIManager.instance!;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "The fixture's view of the level it runs, read beside its engine.")]
    public PlayerMovementHoldExample Runner => PlayerMovementHoldExample.Instance!;

    public T Find<T>() where T : class => Engine.FindObjectOfType<T>(includeInactive: true)!;

    public void Frame(InputSnapshot? input = null) => Engine.RunFrame(GameWorld.Frame, input);

    public void Frames(int n, Func<InputSnapshot?>? input = null)
    {
        for (int i = 0; i < n; i++) Frame(input?.Invoke());
    }

    /// <summary>A press and a release on the middle of <paramref name="button"/>, a frame each.</summary>
    public void Click(Button button)
    {
        var at = button.SceneObject.GetComponent<RectTransform>()!.ScreenRect.Center;
        Frame(ScriptedInput.Press(at.X, at.Y));
        Frame(ScriptedInput.Release(at.X, at.Y));
    }

    public void Press(Key key, InputSnapshot? with = null)
    {
        var s = with ?? new InputSnapshot();
        s.PressKey(key);
        Frame(s);
    }

    public static Button ButtonNamed(Component within, string name) =>
        within.SceneObject.Transform.Find(name)!.SceneObject.GetComponent<Button>()!;

    public void Dispose()
    {
        World.Dispose();
        _levels.Dispose();
    }
}
